using System.Numerics;

namespace TumbleCrate.Content;

/// <summary>The map templates by resource path, and the look and level-design file of each.</summary>
public static class MapCatalogue
{
    public const string Grass = "Maps/map_grass";
    public const string Desert = "Maps/map_desert";
    public const string Snow = "Maps/map_snow";
    public const string Test = "Maps/map_test";

    /// <summary>
    /// The battle view's list of map template paths, in order. Play draws from all but the last entry; the last,
    /// a plain course with everything at a fixed place, is kept for testing.
    /// </summary>
    public static IReadOnlyList<string> Paths { get; } = [Grass, Desert, Snow, Test];

    /// <summary>The level-design file a map template is made from.</summary>
    public static string FileOf(string path) => Styles.First(s => s.Path == path).File;

    internal static IReadOnlyList<MapStyle> Styles { get; } =
    [
        new(Grass, "grass.map", "Textures/tile_a", new Vector4(1f, 1f, 1f, 1f),
            Dust: new Vector4(0.62f, 0.78f, 0.38f, 0.9f), Water: new Vector4(0.55f, 0.8f, 1f, 1f)),
        new(Desert, "desert.map", "Textures/tile_b", new Vector4(1f, 0.97f, 0.9f, 1f),
            Dust: new Vector4(0.93f, 0.82f, 0.58f, 0.9f), Water: new Vector4(0.45f, 0.9f, 0.85f, 1f)),
        new(Snow, "snow.map", "Textures/tile_d", new Vector4(1f, 1f, 1f, 1f),
            Dust: new Vector4(0.92f, 0.96f, 1f, 0.9f), Water: new Vector4(0.35f, 0.55f, 0.85f, 1f)),
        new(Test, "test.map", "Textures/tile_c", new Vector4(0.95f, 0.97f, 1f, 1f),
            Dust: new Vector4(0.8f, 0.82f, 0.86f, 0.9f), Water: new Vector4(0.6f, 0.7f, 0.85f, 1f)),
    ];
}

/// <summary>The look of one map: floor picture and tint, the dust its cube kicks up, the water under its holes.</summary>
internal sealed record MapStyle(string Path, string File, string Floor, Vector4 FloorTint, Vector4 Dust, Vector4 Water)
{
    public string TemplateName => Path[(Path.LastIndexOf('/') + 1)..];
}
