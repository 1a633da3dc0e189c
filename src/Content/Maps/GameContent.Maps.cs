using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>
    /// Registers the map pieces under "Tiles/" and each map template under its path, built on first load. The packaged
    /// level-design files are read here, so a bad one stops the start with its problems listed.
    /// </summary>
    private static void RegisterMaps(GameEngine engine)
    {
        foreach (var name in MapPieces.Names)
            engine.Resources.Register(MapPieces.ResourceFolder + name, () => MapPieces.Build(name));
        foreach (var style in MapCatalogue.Styles)
        {
            var design = MapFile.Read(Path.Combine(MapFiles.PackagedFolder, style.File), "maps/" + style.File);
            engine.Resources.Register(style.Path, () => MapBuilder.Build(engine, style, design));
        }
    }
}
