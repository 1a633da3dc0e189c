using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// One frame: the 3D view and the UI are drawn at the size of the letterboxed area (so text is rasterised at the
/// window's real resolution): straight into a window that this area fills, else into a render target which is then
/// copied into the window, centred. Bars beside or above it show the same frame shrunk to a few dozen pixels and
/// stretched over the window, dimmed: a soft blurred backdrop of the scene's own colours. Saving or reading a frame
/// that went straight to the window draws it into the target first.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly TextureCache textures;
    private readonly SceneRenderer scene;
    private readonly ModelViewRenderer models;
    private readonly UiRenderer ui;
    private const int BackdropWidth = 27, BackdropHeight = 48;
    private static readonly Color BackdropTint = new(150, 156, 170, 255);

    private RenderTexture2D target;
    private RenderTexture2D backdrop;
    private Letterbox layout;
    private GameEngine? lastWorld;
    private bool targetHoldsLast;

    public FrameRenderer(GameEngine engine, FontSet fonts, ILogger log)
    {
        textures = new TextureCache(engine.Resources, log);
        scene = new SceneRenderer(textures);
        models = new ModelViewRenderer(scene);
        ui = new UiRenderer(textures, fonts, models);
    }

    /// <summary>
    /// Puts the picture at <paramref name="path"/> on the GPU ahead of its first use and draws it once, in the world
    /// and flat, into the frame to come (see <see cref="SceneRenderer.DrawAhead(GameObject)"/>); false when it is there
    /// or is no picture.
    /// </summary>
    public bool Preload(string path)
    {
        if (!textures.Preload(path)) return false;
        if (textures.Get(path) is { } t)
        {
            scene.DrawAhead(t.Id);
            DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        return true;
    }

    /// <inheritdoc cref="SceneRenderer.DrawAhead(GameObject)"/>
    public void DrawAhead(GameObject root) => scene.DrawAhead(root);

    /// <summary>Where the logical screen sat in the window in the last frame.</summary>
    public Letterbox Layout => layout;

    /// <summary>What drawing and presenting the last frame cost.</summary>
    public FrameCost LastCost { get; private set; }

    public void Draw(GameEngine engine)
    {
        var start = Stopwatch.GetTimestamp();
        scene.DrawCalls = 0;
        int width = GetScreenWidth(), height = GetScreenHeight();
        layout = Letterbox.Fit(width, height);
        models.Render(engine, layout.Scale);
        lastWorld = engine;
        long drawn;
        // A window the picture fills pixel for pixel is drawn into directly: copying a whole frame from the target
        // costs a software rasteriser several milliseconds. The target is drawn only when a picture is asked for.
        if (layout.Fills(width, height) && GetRenderWidth() == width && GetRenderHeight() == height)
        {
            BeginDrawing();
            Compose(engine, width, height);
            drawn = Stopwatch.GetTimestamp();
            EndDrawing();
            targetHoldsLast = false;
        }
        else
        {
            DrawIntoTarget(engine);
            drawn = Show(layout);
        }
        LastCost = new FrameCost(drawn - start, Stopwatch.GetTimestamp() - drawn, scene.DrawCalls);
    }

    private void DrawIntoTarget(GameEngine engine)
    {
        if (target.Id == 0 || target.Texture.Width != layout.Width || target.Texture.Height != layout.Height)
        {
            if (target.Id != 0) UnloadRenderTexture(target);
            target = LoadRenderTexture(layout.Width, layout.Height);
        }
        BeginTextureMode(target);
        Compose(engine, layout.Width, layout.Height);
        EndTextureMode();
        targetHoldsLast = true;
    }

    private void Compose(GameEngine engine, int width, int height)
    {
        // Blend colour as usual but keep the frame opaque, so see-through UI does not punch holes in it.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        scene.Draw(engine, width, height);
        ui.Draw(engine, layout.Scale);
        EndBlendMode();
    }

    /// <summary>Whether the target holds the last frame, drawing it there (the world as it is now) when it went straight to the window.</summary>
    private bool HoldLastFrame()
    {
        if (!targetHoldsLast && lastWorld is not null) DrawIntoTarget(lastWorld);
        return targetHoldsLast;
    }

    /// <summary>Shows the last drawn frame again, scaled into the window as it is now, while the world waits.</summary>
    public void Redraw()
    {
        if (!HoldLastFrame()) return;
        var drawn = Show(Letterbox.Fit(GetScreenWidth(), GetScreenHeight()));
        LastCost = new FrameCost(0, Stopwatch.GetTimestamp() - drawn, 0);
    }

    /// <summary>Copies the frame into the window and presents it; returns when presenting began.</summary>
    private long Show(Letterbox into)
    {
        var window = new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight());
        var bars = !into.Fills((int)window.Width, (int)window.Height);
        if (bars) Shrink();
        BeginDrawing();
        // A window the picture fills needs no backdrop.
        if (bars) DrawTexturePro(backdrop.Texture, Cover(window), window, Vector2.Zero, 0, BackdropTint);
        // Render targets are stored bottom-up: a negative source height turns the picture upright.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
            new Rectangle(into.X, into.Y, into.Width, into.Height), Vector2.Zero, 0, Color.White);
        var drawn = Stopwatch.GetTimestamp();
        EndDrawing();
        return drawn;
    }

    // The frame, shrunk: drawn stretched again it is a blur of its own colours.
    private void Shrink()
    {
        if (backdrop.Id == 0)
        {
            backdrop = LoadRenderTexture(BackdropWidth, BackdropHeight);
            SetTextureFilter(backdrop.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(backdrop);
        DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, target.Texture.Height),
            new Rectangle(0, 0, BackdropWidth, BackdropHeight), Vector2.Zero, 0, Color.White);
        EndTextureMode();
    }

    /// <summary>The part of the backdrop (stored bottom-up) that covers <paramref name="window"/> at the backdrop's aspect.</summary>
    private static Rectangle Cover(Rectangle window)
    {
        var scale = MathF.Max(window.Width / BackdropWidth, window.Height / BackdropHeight);
        var w = window.Width / scale;
        var h = window.Height / scale;
        return new Rectangle((BackdropWidth - w) * 0.5f, (BackdropHeight - h) * 0.5f, w, -h);
    }

    /// <summary>Saves the last drawn frame (the logical screen at its drawn size) as a PNG.</summary>
    public void Save(string path)
    {
        if (!HoldLastFrame()) throw new InvalidOperationException("No frame has been drawn yet.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var image = LoadImageFromTexture(target.Texture);
        try
        {
            ImageFlipVertical(ref image);
            if (!ExportImage(image, path)) throw new IOException($"The frame could not be written to {path}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The last drawn frame as pixels, rows from the bottom up (as the target stores them); null before the first frame.</summary>
    public unsafe PixelImage? Read()
    {
        if (!HoldLastFrame()) return null;
        var image = LoadImageFromTexture(target.Texture);
        try
        {
            ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var frame = new PixelImage(image.Width, image.Height, Engine.Rendering.PixelFormat.Rgba32);
            new ReadOnlySpan<byte>(image.Data, frame.Data.Length).CopyTo(frame.Data);
            return frame;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        if (backdrop.Id != 0) UnloadRenderTexture(backdrop);
        models.Dispose();
        scene.Dispose();
        textures.Dispose();
    }
}
