using TumbleCrate.AssetGen.Imaging;

namespace TumbleCrate.AssetGen.Art;

/// <summary>A button colour: the bright face and the darker edge showing below it.</summary>
public readonly record struct Hue(Rgba Face, Rgba Edge)
{
    public static readonly Hue Green = new(Rgba.Hex(0x5CD65C), Rgba.Hex(0x369A3E));
    public static readonly Hue Blue = new(Rgba.Hex(0x42AAF5), Rgba.Hex(0x2272C2));
    public static readonly Hue Orange = new(Rgba.Hex(0xFFA83D), Rgba.Hex(0xD2701A));
    public static readonly Hue Red = new(Rgba.Hex(0xFF5C5C), Rgba.Hex(0xC23636));
    public static readonly Hue Grey = new(Rgba.Hex(0xAEB6C0), Rgba.Hex(0x7A838F));
    public static readonly Hue Purple = new(Rgba.Hex(0xA772F5), Rgba.Hex(0x7344C0));
    public static readonly Hue Yellow = new(Rgba.Hex(0xFFCF3A), Rgba.Hex(0xD29A12));
    public static readonly Hue Teal = new(Rgba.Hex(0x33CDBF), Rgba.Hex(0x1E968C));

    /// <summary>The line drawn round a shape of this colour: its edge, much darker.</summary>
    public Rgba Outline => Edge.Darker(0.55f);

    /// <summary>The dark ink used under white glyphs and for outlines.</summary>
    public static readonly Rgba Ink = Rgba.Hex(0x2B2D42);
}
