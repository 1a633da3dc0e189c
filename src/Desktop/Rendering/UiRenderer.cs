using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static Raylib_cs.Raylib;
using Transform = TumbleCrate.Engine.Transform;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D view, lowest sort order first, each in hierarchy order. Canvas units are
/// logical pixels with the origin at the bottom-left; raylib's y runs down, so rectangles are flipped here.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>Segments of a rounded corner: smooth at every size the UI uses.</summary>
    private const int CornerSegments = 12;

    private readonly TextureCache textures;
    private readonly FontSet fonts;
    private readonly ModelViewRenderer models;
    private float scale = 1f;

    public UiRenderer(TextureCache textures, FontSet fonts, ModelViewRenderer models)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.models = models;
    }

    /// <param name="engine">The world whose canvases are drawn.</param>
    /// <param name="scale">Target pixels per logical pixel.</param>
    public void Draw(GameEngine engine, float scale)
    {
        this.scale = scale;
        BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, scale));
        var canvases = engine.Ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.GameObject.ActiveInHierarchy) Draw(canvas.Transform);
        }
        if (engine.Ui.Focus is { Visible: true, Current: { } focused } && focused.GameObject.GetComponent<RectTransform>() is { } rect)
            DrawFocusRing(Flip(rect.ScreenRect));
        EndMode2D();
    }

    private static readonly Color RingEdge = new(40, 30, 10, 220), RingLight = new(255, 214, 64, 255);

    /// <summary>The keyboard's focus: a bright rounded ring with a dark edge, a little outside the button.</summary>
    private static void DrawFocusRing(Rectangle r)
    {
        const float Gap = 7;
        var ring = new Rectangle(r.X - Gap, r.Y - Gap, r.Width + 2 * Gap, r.Height + 2 * Gap);
        var roundness = MathF.Min(1f, 36f / MathF.Min(ring.Width, ring.Height));
        DrawRectangleRoundedLinesEx(ring, roundness, CornerSegments, 8, RingEdge);
        DrawRectangleRoundedLinesEx(ring, roundness, CornerSegments, 4.5f, RingLight);
    }

    private void Draw(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        var clipped = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiClip { IsDestroyed: false }: clipped = BeginClip(t); break;
                case UiImage { IsDestroyed: false } image: DrawImage(image); break;
                case UiText { IsDestroyed: false } text: DrawText(text); break;
                case UiModelView { IsDestroyed: false } model: DrawModel(model); break;
                case UiRing { IsDestroyed: false } ring: DrawRingElement(ring); break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Draw(children[i]);
        if (clipped) EndScissorMode();
    }

    // Scissor rectangles are in target pixels, outside the 2D camera's scale.
    private bool BeginClip(Transform t)
    {
        if (t.GameObject.GetComponent<RectTransform>() is not { } rect) return false;
        var r = Flip(rect.ScreenRect);
        BeginScissorMode((int)MathF.Floor(r.X * scale), (int)MathF.Floor(r.Y * scale), (int)MathF.Ceiling(r.Width * scale), (int)MathF.Ceiling(r.Height * scale));
        return true;
    }

    /// <summary>A canvas rectangle (bottom-left origin) in raylib's top-left coordinates.</summary>
    private static Rectangle Flip(UiRect r) => new(r.X, Screen.LogicalHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(UiImage image)
    {
        if (image.Color.W <= 0f) return;
        var dest = Flip(image.Rect.ScreenRect);
        var tint = Colors.ToColor(image.Color);
        if (image.Sprite is not { } sprite || textures.Get(sprite) is not { } texture)
        {
            if (image.CornerRadius > 0) DrawRectangleRounded(dest, image.Roundness, CornerSegments, tint);
            else DrawRectangleRec(dest, tint);
            return;
        }
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (image.SliceBorder > 0)
        {
            var b = (int)image.SliceBorder;
            DrawTextureNPatch(texture, new NPatchInfo { Source = source, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch },
                dest, Vector2.Zero, 0, tint);
            return;
        }
        if (image.PreserveAspect) dest = Fit(dest, texture.Width, texture.Height);
        DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    private static void DrawRingElement(UiRing ring)
    {
        if (ring.Color.W <= 0f) return;
        var r = Flip(ring.Rect.ScreenRect);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var outer = MathF.Min(r.Width, r.Height) * 0.5f;
        var inner = MathF.Max(0f, outer - ring.Thickness);
        if (ring.TrackColor.W > 0f) DrawRing(centre, inner, outer, 0f, 360f, 64, Colors.ToColor(ring.TrackColor));
        var fill = Math.Clamp(ring.Fill, 0f, 1f);
        // raylib's angles run clockwise on screen from the right: -90 is the top.
        if (fill > 0f) DrawRing(centre, inner, outer, -90f, -90f + 360f * fill, Math.Max(4, (int)(64 * fill)), Colors.ToColor(ring.Color));
    }

    // Drawn before the frame as a square picture, stored bottom-up like every render target.
    private void DrawModel(UiModelView view)
    {
        if (models.PictureOf(view) is not { } picture) return;
        var dest = Fit(Flip(view.Rect.ScreenRect), picture.Width, picture.Height);
        DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, Vector2.Zero, 0, Color.White);
    }

    /// <summary>The largest rectangle of the picture's aspect inside <paramref name="r"/>, centred.</summary>
    private static Rectangle Fit(Rectangle r, int width, int height)
    {
        var s = MathF.Min(r.Width / width, r.Height / height);
        var w = width * s;
        var h = height * s;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    private void DrawText(UiText text)
    {
        if (text.Text.Length == 0 || text.Color.W <= 0f) return;
        var rt = text.Rect;
        rt.Pose(out _, out var scale);
        var box = Flip(rt.ScreenRect);
        var size = text.FontSize * MathF.Abs(scale.Y);
        if (size < 1f) return;
        var layout = fonts.Layout(text.Text);
        var lineHeight = size * FontSet.LineHeight;
        var total = layout.LineCount * lineHeight;
        var (column, row) = Placement(text.Alignment);
        var top = box.Y + (box.Height - total) * row * 0.5f + (lineHeight - size) * 0.5f;
        var fill = Colors.ToColor(text.Color);
        var hasOutline = text.Outline.W > 0f;
        var outline = Colors.ToColor(text.Outline with { W = text.Outline.W * text.Color.W });
        var thickness = MathF.Max(1f, size * 0.06f);
        for (var line = 0; line < layout.LineCount; line++)
        {
            var width = fonts.LineWidth(layout, line, size, text.Bold);
            var at = new Vector2(box.X + (box.Width - width) * column * 0.5f, top + line * lineHeight);
            if (hasOutline)
            {
                // Four diagonal copies reach past every side of each stroke, as the eight around it did, at half the cost.
                for (var dx = -1; dx <= 1; dx += 2)
                    for (var dy = -1; dy <= 1; dy += 2)
                        fonts.DrawLine(layout, line, at + new Vector2(dx, dy) * thickness, size, text.Bold, outline);
            }
            fonts.DrawLine(layout, line, at, size, text.Bold, fill);
        }
    }

    /// <summary>Horizontal and vertical placement: 0 = left/top, 1 = centre, 2 = right/bottom.</summary>
    private static (int Column, int Row) Placement(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0, 0),
        TextAlignment.UpperCenter => (1, 0),
        TextAlignment.UpperRight => (2, 0),
        TextAlignment.MiddleLeft => (0, 1),
        TextAlignment.MiddleCenter => (1, 1),
        TextAlignment.MiddleRight => (2, 1),
        TextAlignment.LowerLeft => (0, 2),
        TextAlignment.LowerCenter => (1, 2),
        _ => (2, 2),
    };
}
