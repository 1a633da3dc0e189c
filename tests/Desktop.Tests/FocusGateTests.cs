using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Engine;

namespace TumbleCrate.Desktop.Tests;

public sealed class FocusGateTests
{
    private sealed class PauseRecorder : Component
    {
        public readonly List<bool> Notices = new();
        protected override void OnApplicationPause(bool paused) => Notices.Add(paused);
    }

    [Theory]
    // Readings of the window's focus, frame by frame: the world runs only while focused, unless told to go on.
    [InlineData(false, new[] { true, false, false, true }, new[] { true, false, false, true }, new[] { true, false })]
    [InlineData(false, new[] { false, true }, new[] { false, true }, new[] { true, false })]
    [InlineData(true, new[] { true, false, true }, new[] { true, true, true }, new bool[0])]
    public void Focus_decides_whether_the_world_runs_and_every_change_is_noticed_at_once(
        bool runUnfocused, bool[] readings, bool[] worldRuns, bool[] audioHolds)
    {
        var engine = new GameEngine();
        var recorder = engine.CreateObject("recorder").AddComponent<PauseRecorder>();
        engine.Tick(0.016f);
        var holds = new List<bool>();
        var gate = new FocusGate(engine, holds.Add, runUnfocused);

        var runs = readings.Select(gate.Update).ToArray();

        Assert.Equal(worldRuns, runs);
        Assert.Equal(audioHolds, holds);
        // No frame was ticked in between: the notices arrive before the world stops.
        var changes = readings.Prepend(true).Zip(readings).Where(p => p.First != p.Second).Select(p => !p.Second);
        Assert.Equal(changes, recorder.Notices);
        Assert.Equal(readings[^1] is false, engine.Application.IsPaused);
    }
}
