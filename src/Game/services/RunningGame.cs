using TumbleCrate.Engine;

/// <summary>
/// The one way the game's class-level operations that take no engine (<see cref="androidMethd"/>,
/// <see cref="GoogleGameUtils"/>, the social classes) reach the running engine and its outside services. The host
/// registers its engine before the first scene; nothing registered reads as no services at all.
/// </summary>
public static class RunningGame
{
    public static GameEngine? Engine { get; private set; }

    public static void Register(GameEngine engine) => Engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>Forgets the engine, as in a fresh process.</summary>
    public static void Forget() => Engine = null;

    public static OutsideServices? Services => Engine?.Outside();

    /// <summary>The running game's settings; the defaults when none runs.</summary>
    public static GameSettings Settings => Services?.Settings ?? new GameSettings();
}
