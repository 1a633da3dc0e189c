using TumbleCrate.Engine;

namespace TumbleCrate.Content;

/// <summary>
/// Registers everything the game loads by name or path: packaged pictures and sounds, templates, maps and
/// scenes. Each kind of content has its step in its own file; a step left out fails the build.
/// </summary>
public static partial class GameContent
{
    /// <summary>Folder of the packaged assets beside the program.</summary>
    public static string AssetFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Folder of the level-design files beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "Data");

    public static void Register(GameEngine engine)
    {
        PackagedAssets.Register(engine.Resources, AssetFolder);
        RegisterDesignData(engine);
    }

    /// <summary>Everything but the packaged pictures and sounds, which must be registered already.</summary>
    public static void RegisterDesignData(GameEngine engine)
    {
        RegisterMaps(engine);
        RegisterRoles(engine);
        RegisterCreatures(engine);
        RegisterSplashScene(engine);
        RegisterGameScene(engine);
        RegisterRollerScene(engine);
    }

    /// <summary>
    /// Physics bodies a world playing the game makes ahead (<see cref="EngineOptions.ReservedBodies"/>): above what a
    /// retry's frame holds, the old map and the new one together.
    /// </summary>
    public const int ReservedBodies = 2048;

    /// <summary>The scene a launch opens with.</summary>
    public const string FirstScene = "LogoScene";
}
