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
/// Draws the main camera's view of the active scene objects: opaque meshes, then see-through meshes, then
/// particles. raylib's view is right-handed, so the projection is mirrored to show the game's +x on the right;
/// the mirror turns windings round, so front faces are culled while it is in place.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCamera = new(24, 24, 28, 255);

    private readonly PrimitiveMeshes meshes = new();
    private readonly LitMaterial material = new();
    private readonly TextureCache textures;
    private readonly List<MeshRenderer> opaque = new();
    private readonly List<MeshRenderer> seeThrough = new();
    private readonly List<ParticleEffect> particles = new();

    public SceneRenderer(TextureCache textures) => this.textures = textures;

    public void Draw(GameEngine engine)
    {
        var camera = engine.MainCamera;
        if (camera is null)
        {
            ClearBackground(NoCamera);
            return;
        }
        ClearBackground(Colors.ToColor(camera.BackgroundColor));
        Collect(engine);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMirrored3D(View(camera));

        for (var i = 0; i < opaque.Count; i++) DrawMesh(opaque[i]);
        for (var i = 0; i < seeThrough.Count; i++) DrawMesh(seeThrough[i]);
        for (var i = 0; i < particles.Count; i++) DrawParticles(particles[i]);

        EndMirrored3D();
    }

    /// <summary>Starts a 3D view of the game's left-handed world: +x shows on the right.</summary>
    public static void BeginMirrored3D(Camera3D view)
    {
        BeginMode3D(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
    }

    public static void EndMirrored3D()
    {
        // Whatever sits in raylib's batch is drawn while the mirror's culling is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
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

    private void Collect(GameEngine engine)
    {
        opaque.Clear();
        seeThrough.Clear();
        particles.Clear();
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform);
    }

    private void Collect(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas: return; // UI trees are drawn over the view, not in it.
                case MeshRenderer { IsDestroyed: false } m:
                    (m.Color.W < 0.999f ? seeThrough : opaque).Add(m);
                    break;
                case ParticleEffect { IsDestroyed: false } p:
                    particles.Add(p);
                    break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private void DrawMesh(MeshRenderer m) => DrawMesh(m, m.Transform.LocalToWorld, Vector4.One);

    /// <summary>One mesh at a placement of the caller's, its colour multiplied by <paramref name="tint"/>.</summary>
    public void DrawMesh(MeshRenderer m, in Matrix4x4 placement, Vector4 tint)
    {
        var color = m.Color * tint;
        if (color.W <= 0f) return;
        var texture = m.Texture is { } path ? textures.Get(path) ?? material.White : material.White;
        material.Draw(meshes[m.Mesh], placement, Colors.ToColor(color), texture, m.Unlit);
    }

    private static void DrawParticles(ParticleEffect effect)
    {
        var origin = effect.WorldSpace ? Vector3.Zero : effect.Transform.Position;
        foreach (ref readonly var p in effect.Particles)
        {
            if (!p.Alive) continue;
            var (size, color) = effect.Look(p);
            if (size <= 0f || color.W <= 0f) continue;
            DrawCube(origin + p.Position, size, size, size, Colors.ToColor(color));
        }
    }

    public void Dispose()
    {
        material.Dispose();
        meshes.Dispose();
    }
}
