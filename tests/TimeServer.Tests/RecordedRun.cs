/*
 * Produces one genuine run record for the server tests by playing the game in memory with a fixed
 * seed, then keeps it, so later callers skip the play.
 */
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;

namespace TumbleCrate.TimeServer.Tests;

/// <summary>A real run: the autopilot plays the game headless until its first run's results show.</summary>
public static class RecordedRun
{
    /// <summary>
    /// Playing resets the static state of Global and rotate, so two runs at once would disturb each
    /// other; the lock also guards the kept record.
    /// </summary>
    private static readonly object Gate = new();
    private static RunRecord? made;

    public static RunRecord Make()
    {
        lock (Gate)
        {
            if (made is not null) return made;
            var store = new MemoryPreferenceStore();
            store.SetInt("isteach", 1);
            Global.ResetToClassDefaults(store);
            rotate.ResetToClassDefaults();
            var world = new GameEngine(new EngineOptions { Seed = 3, Audio = new SilentAudio(), Preferences = store });
            GameContent.Register(world);
            var recorder = new RunRecorder();
            world.Outside().Runs = recorder;
            // Subscribed before the scene loads; only the first finished run is kept.
            recorder.Finished += r => made ??= r;
            world.LoadSceneNow(LogoView.GameScene);
            var pilot = new Autopilot(PilotSkill.FromLevel(3), 3);
            // At most 36000 ticks of 1/60 second, ten minutes of game time, before giving up with
            // an exception.
            for (var i = 0; i < 60 * 60 * 10 && made is null; i++)
            {
                pilot.Drive(world);
                world.Tick(1f / 60f);
            }
            return made ?? throw new InvalidOperationException("The autopilot's run did not end.");
        }
    }

    public static byte[] Bytes(RunRecord record) => RunRecordCodec.Write(record);
}
