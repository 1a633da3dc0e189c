using System.Numerics;
using Raylib_cs;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Desktop.Rendering;

/// <summary>
/// The packaged TTF faces (regular and bold), rasterised once at a large size and filtered so text stays smooth
/// at any size. Measures and draws with one rule for lines, so the game's layout matches what is drawn.
/// </summary>
internal sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    /// <summary>Glyph size in the atlas; drawn text is scaled from it.</summary>
    private const int AtlasSize = 72;

    /// <summary>Line advance as a multiple of the font size (the headless metrics use the same).</summary>
    public const float LineHeight = 1.2f;

    private readonly string regularFile, boldFile;
    private readonly TextLayouts layouts = new();
    private Font regular, bold;
    private bool loaded;

    /// <exception cref="FileNotFoundException">A face's file is missing.</exception>
    public FontSet(string regularFile, string boldFile)
    {
        foreach (var file in (ReadOnlySpan<string>)[regularFile, boldFile])
            if (!File.Exists(file)) throw new FileNotFoundException("A packaged font is missing.", file);
        this.regularFile = regularFile;
        this.boldFile = boldFile;
    }

    /// <summary>
    /// Rasterises the faces, which costs a few dozen milliseconds: a start that opens on the splash does it after
    /// the splash's first frame is shown. Text measured or drawn before loads them then.
    /// </summary>
    /// <exception cref="InvalidDataException">A face cannot be read as a font.</exception>
    public void Load()
    {
        if (loaded) return;
        regular = LoadFace(regularFile);
        bold = LoadFace(boldFile);
        loaded = true;
    }

    private static Font LoadFace(string file)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) throw new InvalidDataException($"{file} could not be loaded as a font.");
        // The atlas's mipmaps are made on the CPU, as the pictures' are: a software renderer's first mipmap pass of
        // this format costs about 45 ms.
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageMipmaps(ref atlas);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x20AC]);
        return list.ToArray();
    }

    public Font Face(bool isBold)
    {
        Load();
        return isBold ? bold : regular;
    }

    public TextLayout Layout(string text) => layouts.Get(text);

    public Vector2 Measure(string text, int fontSize, bool isBold)
    {
        var layout = layouts.Get(text);
        var widest = 0f;
        for (var i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, LineWidth(layout, i, fontSize, isBold));
        return new Vector2(widest, layout.LineCount * fontSize * LineHeight);
    }

    public float LineWidth(TextLayout layout, int line, float fontSize, bool isBold)
    {
        fixed (byte* p = layout.Utf8)
            return Raylib.MeasureTextEx(Face(isBold), (sbyte*)(p + layout.LineStart(line)), fontSize, 0).X;
    }

    public void DrawLine(TextLayout layout, int line, Vector2 topLeft, float fontSize, bool isBold, Color color)
    {
        fixed (byte* p = layout.Utf8)
            Raylib.DrawTextEx(Face(isBold), (sbyte*)(p + layout.LineStart(line)), topLeft, fontSize, 0, color);
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
