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
/// see-through meshes far to near, then particles. What lies outside the view is skipped. raylib's view is
/// right-handed, so the projection is mirrored to show the game's +x on the right; the mirror turns windings
/// round, so front faces are culled while it is in place.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCamera = new(24, 24, 28, 255);

    private readonly MeshBatch batch = new();
    private readonly TextureCache textures;
    private readonly List<SeeThrough> seeThrough = new();
    private readonly List<ParticleEffect> particles = new();
    private static readonly Comparison<SeeThrough> FarFirst = (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    private Frustum frustum;
    private Vector3 eye;

    private readonly record struct SeeThrough(PrimitiveMesh Mesh, uint Texture, Matrix4x4 Placement, Vector4 Color, bool Lit, float Depth, int Order);

    public SceneRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>Mesh draw calls issued since the caller last set it to 0.</summary>
    public int DrawCalls { get => batch.DrawCalls; set => batch.DrawCalls = value; }

    public void Draw(GameEngine engine)
    {
        var camera = engine.MainCamera;
        if (camera is null)
        {
            ClearBackground(NoCamera);
            return;
        }
        ClearBackground(Colors.ToColor(camera.BackgroundColor));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Begin3D(View(camera));
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, Matrix4x4.Identity);
        for (var i = 0; i < particles.Count; i++) AddParticles(particles[i]);
        End3D();
    }

    /// <summary>Starts a 3D view of the game's left-handed world (+x shows on the right) and a batch seen through it.</summary>
    public void Begin3D(Camera3D view)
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
        batch.Begin(viewProjection);
        seeThrough.Clear();
        particles.Clear();
    }

    /// <summary>Draws the batch, see-through meshes far to near after the rest, and leaves 3D.</summary>
    public void End3D()
    {
        seeThrough.Sort(FarFirst);
        foreach (var s in seeThrough) batch.AddOrdered(s.Mesh, s.Texture, s.Placement, s.Color, s.Lit);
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
        if (!frustum.MayShow(centre, radius)) return;
        var texture = m.Texture is { } path && textures.Get(path) is { } t ? t.Id : batch.White;
        if (color.W < 0.999f) seeThrough.Add(new SeeThrough(m.Mesh, texture, placement, color, !m.Unlit, Vector3.DistanceSquared(centre, eye), seeThrough.Count));
        else batch.AddOpaque(m.Mesh, texture, placement, color, !m.Unlit);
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
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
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
