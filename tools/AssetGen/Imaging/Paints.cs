namespace TumbleCrate.AssetGen.Imaging;

/// <summary>The fills the pictures use: flat colours and gradients.</summary>
public static class Paints
{
    public static Paint Solid(Rgba colour) => (_, _) => colour;

    /// <summary>
    /// A gradient along the line from (x0, y0) to (x1, y1); colours are spread evenly along it and held
    /// beyond its ends.
    /// </summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params Rgba[] colours)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float lengthSquared = dx * dx + dy * dy;
        return (x, y) => Along(colours, ((x - x0) * dx + (y - y0) * dy) / lengthSquared);
    }

    /// <summary>Top-to-bottom gradient, the usual light-from-above shading of a face.</summary>
    public static Paint Vertical(float top, float bottom, params Rgba[] colours) =>
        Linear(0f, top, 0f, bottom, colours);

    public static Paint Radial(float cx, float cy, float radius, params Rgba[] colours) =>
        (x, y) => Along(colours, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius);

    private static Rgba Along(Rgba[] colours, float t)
    {
        if (colours.Length == 1)
        {
            return colours[0];
        }

        float scaled = Math.Clamp(t, 0f, 1f) * (colours.Length - 1);
        int index = Math.Min((int)scaled, colours.Length - 2);
        return colours[index].Mix(colours[index + 1], scaled - index);
    }
}
