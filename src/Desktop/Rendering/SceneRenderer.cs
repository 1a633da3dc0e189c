using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using static Raylib_cs.Raylib;
using Camera = TumbleCrate.Engine.Rendering.Camera;
using Transform = TumbleCrate.Engine.Transform;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view of the active scene objects: opaque meshes grouped into instanced draws, then
/// soft shadows on the ground, see-through meshes far to near, then particles, over a sky that deepens toward the
/// top and into which distance fades. What lies outside the view is skipped. raylib's view is
/// right-handed, so the projection is mirrored to show the game's +x on the right; the mirror turns windings
/// round, so front faces are culled while it is in place.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCamera = new(24, 24, 28, 255);

    private readonly MeshBatch batch;
    private readonly TextureCache textures;
    private readonly List<SeeThrough> seeThrough = new();
    private readonly List<ParticleEffect> particles = new();
    private static readonly Comparison<SeeThrough> FarFirst = (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    private readonly List<(Matrix4x4 Placement, float Alpha)> shadows = new();
    private Frustum frustum;
    private bool ahead;
    private Vector3 eye;
    private float time;

    /// <summary>Share of the screen's height, from the top, over which the sky deepens.</summary>
    private const float SkyBand = 0.22f;
    private const string ShadowPicture = "Textures/shadow";
    private const float FogNear = 9f, FogFar = 24f;
    private static readonly Matrix4x4 LieFlat = Matrix4x4.CreateRotationX(MathF.PI / 2);
    private static readonly Vector2 ShadowLean = new(0.5f, -0.7f);

    private readonly record struct SeeThrough(PrimitiveMesh Mesh, uint Texture, Matrix4x4 Placement, Vector4 Color, bool Lit, float Depth, int Order, Vector2 UvOffset);

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        batch = new MeshBatch(textures.IsSolid);
    }

    /// <summary>Mesh draw calls issued since the caller last set it to 0.</summary>
    public int DrawCalls { get => batch.DrawCalls; set => batch.DrawCalls = value; }

    /// <param name="engine">The world drawn.</param>
    /// <param name="width">Width of the target drawn into, in its pixels.</param>
    /// <param name="height">Height of the target drawn into, in its pixels.</param>
    public void Draw(GameEngine engine, int width, int height)
    {
        var camera = engine.MainCamera;
        if (camera is null)
        {
            ClearBackground(NoCamera);
            return;
        }
        time = (float)(engine.Time.Elapsed % 3600.0);
        var sky = camera.BackgroundColor;
        var horizon = Vector4.Lerp(sky, Vector4.One, 0.3f);
        ClearBackground(Colors.ToColor(horizon));
        DrawRectangleGradientV(0, 0, width, (int)(height * SkyBand), Colors.ToColor(sky * new Vector4(0.78f, 0.86f, 0.95f, 1f)), Colors.ToColor(horizon));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Begin3D(View(camera), new Fog(new Vector3(horizon.X, horizon.Y, horizon.Z), FogNear, FogFar));
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, Matrix4x4.Identity);
        for (var i = 0; i < particles.Count; i++) AddParticles(particles[i]);
        End3D();
    }

    /// <summary>
    /// Draws <paramref name="root"/>'s hierarchy, as placed, into whatever target is bound, seen from above and behind
    /// as the game's camera sees the course. The software renderer compiles its code for each new kind of draw on the
    /// draw's first use; done into the frame to come, which the splash then clears and covers, that compiling is not
    /// paid by the game scene's first frame.
    /// </summary>
    public void DrawAhead(GameObject root)
    {
        BeginAhead(root.Transform.Position);
        // All of it, in view or not: a kind of draw met off to one side is one all the same, and so is its batch group. A
        // template is in no world, so its objects count as active by their own switches.
        ahead = true;
        Collect(root.Transform, Matrix4x4.Identity);
        ahead = false;
        for (var i = 0; i < particles.Count; i++) AddParticles(particles[i]);
        End3D();
    }

    /// <summary>
    /// Draws the picture <paramref name="texture"/> once on a solid mesh and once see-through, as
    /// <see cref="DrawAhead(GameObject)"/> does a hierarchy: a picture's size and kind make kinds of draw of their own.
    /// </summary>
    public void DrawAhead(uint texture)
    {
        BeginAhead(Vector3.Zero);
        batch.AddOpaque(PrimitiveMesh.Cube, texture, Matrix4x4.Identity, Vector4.One, lit: true);
        batch.AddOrdered(PrimitiveMesh.Quad, texture, Matrix4x4.Identity, new Vector4(1f, 1f, 1f, 0.5f), lit: false);
        End3D();
    }

    private void BeginAhead(Vector3 at)
    {
        Rlgl.SetClipPlanes(0.1, 100);
        Begin3D(new Camera3D(at + new Vector3(0f, 7f, -8f), at, Vector3.UnitY, 45f, CameraProjection.Perspective), new Fog(Vector3.One, FogNear, FogFar));
    }

    /// <summary>Starts a 3D view of the game's left-handed world (+x shows on the right) and a batch seen through it.</summary>
    public void Begin3D(Camera3D view, in Fog fog)
    {
        BeginMode3D(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        // raylib's matrices are column-vector maths; the batch and the frustum take System.Numerics' row vectors.
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        frustum = new Frustum(viewProjection);
        eye = view.Position;
        batch.Begin(viewProjection, eye, fog);
        seeThrough.Clear();
        particles.Clear();
        shadows.Clear();
    }

    /// <summary>Draws the batch, see-through meshes far to near after the rest, and leaves 3D.</summary>
    public void End3D()
    {
        if (shadows.Count > 0 && textures.Get(ShadowPicture) is { } picture)
            foreach (var (placement, alpha) in shadows) batch.AddOrdered(PrimitiveMesh.Quad, picture.Id, placement, new Vector4(0f, 0f, 0f, alpha), false);
        seeThrough.Sort(FarFirst);
        foreach (var s in seeThrough) batch.AddOrdered(s.Mesh, s.Texture, s.Placement, s.Color, s.Lit, s.UvOffset);
        batch.End();
        // Whatever sits in raylib's batch is drawn while the mirror's culling is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    /// <summary>One mesh at a placement of the caller's, its colour multiplied by <paramref name="tint"/>; skipped when out of view.</summary>
    public void Add(MeshRenderer m, in Matrix4x4 placement, Vector4 tint)
    {
        var color = m.Color * tint;
        if (color.W <= 0f) return;
        var (centre, radius) = Frustum.Bounds(placement);
        if (!ahead && !frustum.MayShow(centre, radius)) return;
        var texture = m.Texture is { } path && textures.Get(path) is { } t ? t.Id : batch.White;
        var uv = m.UvScroll == Vector2.Zero ? Vector2.Zero : Fraction(m.UvScroll * time);
        if (color.W < 0.999f) seeThrough.Add(new SeeThrough(m.Mesh, texture, placement, color, !m.Unlit, Vector3.DistanceSquared(centre, eye), seeThrough.Count, uv));
        else batch.AddOpaque(m.Mesh, texture, placement, color, !m.Unlit, uv);
    }

    // Offsets kept small, so that a long session does not lose the picture's precision.
    private static Vector2 Fraction(Vector2 v) => new(v.X - MathF.Floor(v.X), v.Y - MathF.Floor(v.Y));

    // Shadows lean toward the viewer and a little right, where they can be seen (the key light itself comes from
    // the viewer's side, which would hide them behind what casts them), further as the object rises; a risen
    // object's shadow is fainter and wider.
    private void AddShadow(BlobShadow shadow, in Matrix4x4 placement)
    {
        var at = placement.Translation;
        var height = at.Y + shadow.Base - shadow.Ground;
        if (height < -0.02f || shadow.Opacity <= 0f) return;
        height = MathF.Max(0f, height);
        var lean = ShadowLean * (0.05f + height * 0.5f);
        var size = shadow.Size * (1f + 0.35f * height);
        var ground = new Vector3(at.X + lean.X, shadow.Ground + 0.006f, at.Z + lean.Y);
        shadows.Add((Matrix4x4.CreateScale(size, size, 1f) * LieFlat * Matrix4x4.CreateTranslation(ground), shadow.Opacity / (1f + 1.5f * height)));
    }

    // A shaking picture moves the view drawn here, never the engine's camera that the game measures with.
    private static Camera3D View(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        if (camera.GameObject.GetComponent<PictureShake>() is { IsShaking: true } shake)
            position += t.Right * shake.Offset.X + t.Up * shake.Offset.Y;
        return new Camera3D(position, position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Walks the tree once, placing each object by its parent's placement (no walk back up per mesh).</summary>
    private void Collect(Transform t, in Matrix4x4 parent)
    {
        var obj = t.GameObject;
        if (!(ahead ? obj.ActiveSelf : obj.ActiveInHierarchy) || obj.IsDestroyed) return;
        var placement = t.LocalMatrix * parent;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas: return; // UI trees are drawn over the view, not in it.
                case MeshRenderer { IsDestroyed: false } m:
                    Add(m, placement, Vector4.One);
                    break;
                case ParticleEffect { IsDestroyed: false } p:
                    particles.Add(p);
                    break;
                case BlobShadow { IsDestroyed: false } s:
                    AddShadow(s, placement);
                    break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], placement);
    }

    private void AddParticles(ParticleEffect effect)
    {
        var origin = effect.WorldSpace ? Vector3.Zero : effect.Transform.Position;
        foreach (ref readonly var p in effect.Particles)
        {
            if (!p.Alive) continue;
            var (size, color) = effect.Look(p);
            if (size <= 0f || color.W <= 0f) continue;
            var placement = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(origin + p.Position);
            batch.AddOrdered(PrimitiveMesh.Cube, batch.White, placement, color, lit: false);
        }
    }

    public void Dispose() => batch.Dispose();
}
