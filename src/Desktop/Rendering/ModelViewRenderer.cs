using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using static Raylib_cs.Raylib;
using Transform = TumbleCrate.Engine.Transform;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Draws the object of every model view on an active canvas into a square picture of the view's own, before the
/// frame (a render target cannot be drawn into while another is bound), so the UI then shows it as a picture. Each
/// picture is drawn at twice the size the view can take in the window, for smooth edges, on a see-through ground;
/// views off the screen keep their last picture, views whose object looks as it did are not drawn again, and pictures of views not on an active canvas in a frame are released.
/// </summary>
internal sealed class ModelViewRenderer : IDisposable
{
    private const int Supersample = 2;
    private const float NearClip = 0.05f, FarClip = 50f;
    private static readonly Color Ground = new(255, 255, 255, 0);

    private readonly SceneRenderer scene;
    private readonly Dictionary<UiModelView, Preview> previews = new();
    private readonly List<UiModelView> released = new();
    private int frame;

    private sealed class Preview
    {
        public RenderTexture2D Target;
        public int Size;
        public int Frame;
        public bool Drawn;
        public int Signature;
    }

    public ModelViewRenderer(SceneRenderer scene) => this.scene = scene;

    /// <param name="engine">The world whose canvases are searched.</param>
    /// <param name="scale">Window pixels per logical pixel.</param>
    public void Render(GameEngine engine, float scale)
    {
        frame++;
        var canvases = engine.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.ActiveInHierarchy) Walk(canvases[i].Transform, scale);
        Release(stale: true);
    }

    /// <summary>The picture drawn for <paramref name="view"/> this frame, or null.</summary>
    public Texture2D? PictureOf(UiModelView view) =>
        previews.TryGetValue(view, out var p) && p.Frame == frame ? p.Target.Texture : null;

    private void Walk(Transform t, float scale)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiModelView { IsDestroyed: false, Model: not null } view && view.Color.W > 0f) Draw(view, scale);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], scale);
    }

    private void Draw(UiModelView view, float scale)
    {
        // Sized by the view's own rectangle, not its momentary scale, so a view that grows and shrinks keeps its picture.
        var own = view.Rect.Size;
        var size = Math.Max(8, (int)MathF.Ceiling(MathF.Min(own.X, own.Y) * scale * Supersample));
        if (!previews.TryGetValue(view, out var p)) previews[view] = p = new Preview();
        if (p.Size != size)
        {
            if (p.Target.Id != 0) UnloadRenderTexture(p.Target);
            p.Target = LoadRenderTexture(size, size);
            p.Drawn = false;
            SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
            p.Size = size;
        }
        p.Frame = frame;
        // Off the screen it keeps its picture, unchanged, for when it comes back; on it, until what it shows changes.
        if (!OnScreen(view.Rect.ScreenRect)) return;
        var signature = Signature(view);
        if (p.Drawn && p.Signature == signature) return;
        p.Drawn = true;
        p.Signature = signature;

        BeginTextureMode(p.Target);
        ClearBackground(Ground);
        Rlgl.SetClipPlanes(NearClip, FarClip);
        scene.Begin3D(new Camera3D(view.Eye, view.Focus, Vector3.UnitY, UiModelView.FieldOfView, CameraProjection.Perspective), Fog.None);
        AddParts(view, view.Model!.Transform, view.Turn, root: true);
        scene.End3D();
        EndTextureMode();
    }

    /// <summary>Everything the picture depends on: the view's camera and tint, and each drawn part's placement and look.</summary>
    private static int Signature(UiModelView view)
    {
        var h = new HashCode();
        h.Add(view.Model);
        h.Add(view.Yaw);
        h.Add(view.Pitch);
        h.Add(view.Focus);
        h.Add(view.Extent);
        h.Add(view.Color);
        AddToSignature(ref h, view.Model!.Transform, root: true);
        return h.ToHashCode();
    }

    private static void AddToSignature(ref HashCode h, Transform t, bool root)
    {
        var obj = t.GameObject;
        h.Add(obj.ActiveSelf);
        if (!obj.ActiveSelf) return;
        // The object's own placement is left out of the picture (see AddParts), so only its parts' count.
        if (!root) h.Add(t.Version);
        h.Add(t.ChildCount);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsDestroyed: false } m)
            {
                h.Add(m.Mesh);
                h.Add(m.Color);
                h.Add(m.Texture);
                h.Add(m.Unlit);
            }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) AddToSignature(ref h, children[i], root: false);
    }

    private static bool OnScreen(UiRect r) =>
        r.X < Screen.LogicalWidth && r.X + r.Width > 0 && r.Y < Screen.LogicalHeight && r.Y + r.Height > 0;

    /// <summary>The parts placed relative to the object (its own placement left out), each by its parent's placement.</summary>
    private void AddParts(UiModelView view, Transform t, in Matrix4x4 parent, bool root)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return;
        var placement = root ? parent : t.LocalMatrix * parent;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsDestroyed: false } mesh) scene.Add(mesh, placement, view.Color);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) AddParts(view, children[i], placement, root: false);
    }

    private void Release(bool stale)
    {
        released.Clear();
        foreach (var (view, p) in previews)
            if (!stale || p.Frame != frame) released.Add(view);
        foreach (var view in released)
        {
            UnloadRenderTexture(previews[view].Target);
            previews.Remove(view);
        }
    }

    public void Dispose() => Release(stale: false);
}
