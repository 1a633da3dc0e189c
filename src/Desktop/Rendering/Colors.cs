using System.Numerics;
using Raylib_cs;

namespace TumbleCrate.Desktop.Rendering;

internal static class Colors
{
    /// <summary>An RGBA colour of 0..1 components as raylib's bytes.</summary>
    public static Color ToColor(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
