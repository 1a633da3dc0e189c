using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>
    /// Registers the map pieces under "Tiles/" and each map template under its path, built on first load with its
    /// packaged level-design file read then (a bad one throws its problems listed). The desktop builds every map
    /// while the splash plays, so a bad file still stops the start.
    /// </summary>
    private static void RegisterMaps(GameEngine engine)
    {
        foreach (var name in MapPieces.Names)
            engine.Resources.Register(MapPieces.ResourceFolder + name, () => MapPieces.Build(name));
        foreach (var style in MapCatalogue.Styles)
            engine.Resources.Register(style.Path, () =>
                MapBuilder.Build(engine, style, MapFile.Read(Path.Combine(MapFiles.PackagedFolder, style.File), "maps/" + style.File)));
    }
}
