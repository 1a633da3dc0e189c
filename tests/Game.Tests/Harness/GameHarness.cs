using System.Numerics;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Game.Tests.Harness;

/// <summary>
/// A headless world for game tests: fixed seed, in-memory preferences, a recording audio backend and a
/// captured log; the game's process-wide state is reset to its class defaults. Steps fixed 1/60 s frames
/// and feeds the pointer and keys through the same input path the window uses.
/// </summary>
public sealed partial class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly ILoggerFactory loggerFactory;

    public GameHarness(int seed = 1, RuntimePlatform platform = RuntimePlatform.Desktop, MemoryPreferenceStore? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Log = new LogSink();
        loggerFactory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(Log));
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            LoggerFactory = loggerFactory,
            Audio = Audio,
            Preferences = Preferences,
            Platform = platform,
        });
        ResetProcessState(Preferences);
        RunningGame.Register(Engine);
    }

    // The game's class-level state lives for the process; every test starts and ends from its defaults.
    private static void ResetProcessState(MemoryPreferenceStore store)
    {
        RunningGame.Forget();
        Global.ResetToClassDefaults(store);
        GoogleGameUtils.ResetToClassDefaults();
        AudioManager.ResetToClassDefaults();
        GameStateManager.ResetToClassDefaults();
        rotate.ResetToClassDefaults();
        ForgetGameScene();
    }

    public GameEngine Engine { get; }
    public HeadlessAudioBackend Audio { get; } = new();
    public MemoryPreferenceStore Preferences { get; }
    public LogSink Log { get; }

    /// <summary>The world's deployment settings, defaults until a test sets them.</summary>
    public GameSettings Settings => Engine.Outside().Settings;

    /// <summary>The world's settings and outside-service clients.</summary>
    public OutsideServices Services => Engine.Outside();

    /// <summary>Names of the clips started so far, in order.</summary>
    public IEnumerable<string> Played => Audio.Played.Select(p => p.Clip);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(FrameSeconds);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    public void PointerDown(Vector2 at) => Engine.Input.ReportPointerDown(at);
    public void PointerMove(Vector2 at) => Engine.Input.ReportPointerMove(at);
    public void PointerUp(Vector2 at) => Engine.Input.ReportPointerUp(at);

    /// <summary>Presses and releases the pointer at one place over two frames.</summary>
    public void Tap(Vector2 at)
    {
        PointerDown(at);
        Step();
        PointerUp(at);
        Step();
    }

    /// <summary>Holds the pointer at one place for a while, then lifts it.</summary>
    public void Hold(Vector2 at, float seconds)
    {
        PointerDown(at);
        StepSeconds(seconds);
        PointerUp(at);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Input.ReportKey(key, true);
        Step();
        Engine.Input.ReportKey(key, false);
        Step();
    }

    public void HoldKey(Key key) => Engine.Input.ReportKey(key, true);
    public void ReleaseKey(Key key) => Engine.Input.ReportKey(key, false);

    /// <summary>The first live root object with this name, or null.</summary>
    public GameObject? Root(string name)
    {
        foreach (var o in Engine.RootObjects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public void Dispose()
    {
        loggerFactory.Dispose();
        ResetProcessState(new MemoryPreferenceStore());
    }
}
