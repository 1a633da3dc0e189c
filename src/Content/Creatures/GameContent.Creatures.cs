/*
 * Supplies the creature step of RegisterDesignData.
 */
using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>
    /// May follow RegisterMaps, since maps build on first load.
    /// </summary>
    private static void RegisterCreatures(GameEngine engine) => CreatureCatalogue.Register(engine.Resources);
}
