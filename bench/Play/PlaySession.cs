using Microsoft.Extensions.Logging;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;

namespace TumbleCrate.Bench.Play;

/// <summary>
/// The real game scene, headless, with the packaged assets and the autopilot at the controls: the world the
/// play benchmarks and the soak step through fixed 1/60 s frames.
/// </summary>
internal sealed class PlaySession
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="attachServices">Attaches outside services' stand-ins to the world before its first scene.</param>
    /// <param name="savedProgress">Progress saved by earlier play, as the start-up finds it in the store.</param>
    /// <param name="mapPath">The map every run is played on; one drawn at random as in the game when null.</param>
    /// <param name="preferencesFile">Saves progress to this file, as the program does; in memory when null.</param>
    public PlaySession(int seed, int skillLevel, ILoggerFactory? loggers = null, Action<GameEngine>? attachServices = null,
        IReadOnlyDictionary<string, int>? savedProgress = null, string? mapPath = null, string? preferencesFile = null)
    {
        Preferences = preferencesFile is null ? new MemoryPreferenceStore()
            : new FilePreferenceStore(preferencesFile, (loggers ?? Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance).CreateLogger("TumbleCrate.Preferences"));
        // The teaching picture is for people.
        Preferences.SetInt("isteach", 1);
        foreach (var (key, value) in savedProgress ?? new Dictionary<string, int>()) Preferences.SetInt(key, value);
        Global.ResetToClassDefaults(Preferences);
        rotate.ResetToClassDefaults();
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            LoggerFactory = loggers,
            Audio = new SilentAudio(),
            Preferences = Preferences,
            ReservedBodies = GameContent.ReservedBodies,
        });
        RunningGame.Register(Engine);
        attachServices?.Invoke(Engine);
        GameContent.Register(Engine);
        Engine.LoadSceneNow(LogoView.GameScene);
        // The map is made at the battle view's first frame, from all but the last path.
        if (mapPath is not null) BattleView.s_instance!.m_mapPrefabs = [mapPath, mapPath];
        Pilot = new Autopilot(PilotSkill.FromLevel(skillLevel), seed);
    }

    public GameEngine Engine { get; }
    public MemoryPreferenceStore Preferences { get; }
    public Autopilot Pilot { get; }

    public bool Playing => Global.m_gameState == game_state.game_state_play;

    /// <summary>One frame: the pilot's input, then the engine's tick.</summary>
    public void Frame()
    {
        Pilot.Drive(Engine);
        Engine.Tick(FrameSeconds);
    }

    /// <summary>Leaves the run under way for the menu, as the pause panel's menu button does.</summary>
    public void LeaveRun()
    {
        if (!Playing) return;
        Pilot.Release(Engine);
        var view = BattleView.s_instance!;
        view.keyPause();
        view.keyBackInGame();
    }

    /// <summary>Plays frames until a run is under way; false when none began within <paramref name="frames"/>.</summary>
    public bool PlayUntilRunning(int frames)
    {
        for (var i = 0; i < frames && !Playing; i++) Frame();
        return Playing;
    }
}
