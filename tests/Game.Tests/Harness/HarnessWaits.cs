namespace TumbleCrate.Game.Tests.Harness;

/// <summary>Frames stepped while something outside the world (a loopback server) answers.</summary>
public static class HarnessWaits
{
    /// <summary>
    /// Steps a frame whenever a completion waits on the main-thread queue, until <paramref name="done"/> holds.
    /// The limit only keeps a broken test from hanging; nothing is measured.
    /// </summary>
    public static void StepUntil(this GameHarness h, Func<bool> done, string what, double limitSeconds = 20)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > giveUp) Assert.Fail($"Still waiting for {what} after {limitSeconds} s.");
            if (h.Engine.MainThread.Pending > 0) h.Step();
            else Thread.Sleep(1);
        }
    }
}
