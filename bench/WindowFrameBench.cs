/*
 * Times the same grid of cubes drawn two ways in one window and prints both medians and their
 * ratio. Places lays out the grid once; EngineWorld and BareLoop both build from it and share
 * CameraAt and LookAt, so the two sides show the same view. Run then alternates Time between them,
 * bare loop first in each round. BareLoop loads its GPU resources as it is constructed, so the
 * window has to be open before that and closed only after its disposal.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using TumbleCrate.Content;
using TumbleCrate.Desktop.Rendering;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static Raylib_cs.Raylib;
using Camera = TumbleCrate.Engine.Rendering.Camera;

namespace TumbleCrate.Bench;

/// <summary>
/// What the host costs beyond raylib's own drawing: in one window, N cubes drawn through the engine and the
/// program's renderer (culled, instanced, lit), against a bare raylib loop drawing the same N cube meshes with
/// raylib's default unlit material, one DrawMesh call each, into a target of the same size.
/// Unthrottled frames; rounds alternate so drift hits both sides alike.
/// <c>xvfb-run -a dotnet run -c Release --project bench -- window [CUBES] [FRAMES]</c>
/// </summary>
public static class WindowFrameBench
{
    private const int Rounds = 4;

    public static int Run(string[] args)
    {
        var cubes = args.Length > 0 ? int.Parse(args[0]) : 500;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Screen.LogicalWidth, Screen.LogicalHeight, "Tumble Crate bench");
        // Zero lifts raylib's frame cap, so EndDrawing adds no wait for a target rate to the
        // measured times.
        SetTargetFPS(0);
        try
        {
            var places = Places(cubes);
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            // The block ends before the finally closes the window, so the bare loop, the renderer
            // and the fonts are released, in that order, while the graphics context still exists.
            using (var fonts = new FontSet(Path.Combine(GameContent.AssetFolder, "fonts", "DejaVuSans.ttf"),
                       Path.Combine(GameContent.AssetFolder, "fonts", "DejaVuSans-Bold.ttf")))
            {
                var engine = EngineWorld(places);
                using var renderer = new FrameRenderer(engine, fonts, NullLogger.Instance);
                engine.Present = renderer.Draw;
                using var bare = new BareLoop(places);
                for (var round = 0; round < Rounds; round++)
                {
                    bareTimes.AddRange(Time(frames, bare.Frame));
                    engineTimes.AddRange(Time(frames, () =>
                    {
                        // The step is fixed at 1/60 s however long the frame took, so a slow
                        // machine simulates no more per frame. The tick is timed with the draw and
                        // counts towards the engine's figure.
                        engine.Tick(1 / 60f);
                        engine.Draw();
                    }));
                }
            }
            var e = Median(engineTimes);
            var b = Median(bareTimes);
            Console.WriteLine($"{cubes} cubes, {Rounds} x {frames} frames each, median frame time:");
            Console.WriteLine($"  bare raylib loop      {b:F3} ms");
            Console.WriteLine($"  engine + renderer     {e:F3} ms");
            Console.WriteLine($"  ratio engine / bare   {e / b:F2}");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Fills rows 1.2 units apart in a near-square grid, centred roughly on x = 0 and running back
    /// along +z. 500 cubes take 23 columns, with x from -13.8 to 12.6 and the last row at z = 25.2.
    /// </summary>
    private static Vector3[] Places(int count)
    {
        var places = new Vector3[count];
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
            places[i] = new Vector3((i % columns - columns / 2f) * 1.2f, 0.5f, (i / columns) * 1.2f);
        return places;
    }

    private static GameEngine EngineWorld(Vector3[] places)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var camera = engine.CreateObject("Camera");
        camera.Transform.Position = CameraAt(places);
        camera.Transform.Rotation = Rotations.LookRotation(LookAt(places) - camera.Transform.Position);
        camera.AddComponent<Camera>();
        foreach (var p in places)
        {
            var cube = engine.CreateObject("Cube");
            cube.Transform.Position = p;
            cube.AddComponent<MeshRenderer>().Color = new Vector4(0.9f, 0.4f, 0.2f, 1f);
        }
        return engine;
    }

    /// <summary>
    /// Height grows with the count and the aim is half-way to the last row: 500 cubes put the
    /// camera at y = 31, looking at z = 12.6. LookAt reads the last place, so there must be at
    /// least one cube.
    /// </summary>
    private static Vector3 CameraAt(Vector3[] places) => new(0, places.Length / 20f + 6f, -8f);
    private static Vector3 LookAt(Vector3[] places) => new(0, 0, places[^1].Z * 0.5f);

    private static IEnumerable<double> Time(int frames, Action frame)
    {
        // Thirty untimed frames let JIT compilation and first-use costs pass before sampling
        // starts.
        for (var i = 0; i < 30; i++) frame();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // The filled array is returned rather than yielded lazily, so each side finishes its
        // frames before the other begins.
        return times;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. For an even count it takes
    /// the upper middle one: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>raylib alone: the same cube meshes, one DrawMesh each, into a render target shown in the window.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Matrix4x4[] transforms;
        private readonly Mesh mesh = GenMeshCube(1, 1, 1);
        private readonly Material material = LoadMaterialDefault();
        private readonly RenderTexture2D target = LoadRenderTexture(Screen.LogicalWidth, Screen.LogicalHeight);
        private readonly Camera3D camera;

        public BareLoop(Vector3[] places)
        {
            // System.Numerics keeps the translation in the fourth row while raylib expects it in
            // the fourth column; without the transpose the cubes would not land on their places.
            transforms = places.Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p))).ToArray();
            camera = new Camera3D(CameraAt(places), LookAt(places), Vector3.UnitY, 60, CameraProjection.Perspective);
            // Maps is a raw pointer, hence unsafe. The colour is the engine cubes' 0.9, 0.4, 0.2
            // in bytes.
            unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(230, 102, 51, 255); }
        }

        public void Frame()
        {
            BeginTextureMode(target);
            ClearBackground(Color.SkyBlue);
            BeginMode3D(camera);
            for (var i = 0; i < transforms.Length; i++) DrawMesh(mesh, material, transforms[i]);
            EndMode3D();
            EndTextureMode();
            BeginDrawing();
            // Render textures are stored bottom row first, so the negative source height turns the
            // picture upright.
            DrawTexturePro(target.Texture, new Rectangle(0, 0, Screen.LogicalWidth, -Screen.LogicalHeight),
                new Rectangle(0, 0, Screen.LogicalWidth, Screen.LogicalHeight), Vector2.Zero, 0, Color.White);
            EndDrawing();
        }

        public void Dispose()
        {
            UnloadRenderTexture(target);
            UnloadMaterial(material);
            UnloadMesh(mesh);
        }
    }
}
