namespace TumbleCrate.Game.Tests.Harness;

/// <summary>Frames stepped while something outside the world (a loopback server) answers.</summary>
public static class HarnessWaits
{
    /// <summary>
    /// Steps a frame whenever a completion waits on the main-thread queue, until <paramref name="done"/> holds.
    /// The limit only keeps a broken test from hanging; nothing is measured.
    /// </summary>
    public static void StepUntil(this GameHarness h, Func<bool> done, string what, double limitSeconds = 20) =>
        Wait(h, done, what, limitSeconds, everyFrame: false);

    /// <summary>
    /// Steps frames, a millisecond apart, until <paramref name="done"/> holds: for routines that look at outside work
    /// themselves each frame rather than being posted to.
    /// </summary>
    public static void StepFramesUntil(this GameHarness h, Func<bool> done, string what, double limitSeconds = 20) =>
        Wait(h, done, what, limitSeconds, everyFrame: true);

    private static void Wait(GameHarness h, Func<bool> done, string what, double limitSeconds, bool everyFrame)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > giveUp) Assert.Fail($"Still waiting for {what} after {limitSeconds} s.");
            var step = everyFrame || h.Engine.MainThread.Pending > 0;
            if (step) h.Step();
            if (!step || everyFrame) Thread.Sleep(1);
        }
    }
}
