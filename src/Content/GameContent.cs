using TumbleCrate.Engine;

namespace TumbleCrate.Content;

/// <summary>
/// Registers everything the game loads by name or path: packaged pictures and sounds, templates, maps and
/// scenes. Each kind of content lives in its own file as one of the partial steps below.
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

    /// <summary>The scene a launch opens with.</summary>
    public const string FirstScene = "LogoScene";

    // One step per kind of content, each implemented in its own file.
    static partial void RegisterMaps(GameEngine engine);
    static partial void RegisterRoles(GameEngine engine);
    static partial void RegisterCreatures(GameEngine engine);
    static partial void RegisterSplashScene(GameEngine engine);
    static partial void RegisterGameScene(GameEngine engine);
    static partial void RegisterRollerScene(GameEngine engine);
}
