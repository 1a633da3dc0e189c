using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    static partial void RegisterCreatures(GameEngine engine) => CreatureCatalogue.Register(engine.Resources);
}
