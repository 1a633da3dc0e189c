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

    private readonly Font regular, bold;
    private readonly TextLayouts layouts = new();

    public FontSet(string regularFile, string boldFile)
    {
        regular = LoadFace(regularFile);
        bold = LoadFace(boldFile);
    }

    private static Font LoadFace(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("A packaged font is missing.", file);
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) throw new InvalidDataException($"{file} could not be loaded as a font.");
        Raylib.GenTextureMipmaps(ref font.Texture);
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

    public Font Face(bool isBold) => isBold ? bold : regular;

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
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
