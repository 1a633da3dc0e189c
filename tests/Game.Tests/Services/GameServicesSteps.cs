using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Services;

/// <summary>Frames stepped until the desktop game services have done their work, for the tests that drive them.</summary>
internal static class GameServicesSteps
{
    /// <summary>Steps frames until the client's background work and the completions it posted have all run.</summary>
    public static void Settle(this GameHarness game, LocalGameServices client, TimeSpan wait, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            Assert.True(client.Idle.Wait(wait), "the game services' work should finish");
            game.Step();
            if (client.Idle.IsCompleted && game.Engine.MainThread.Pending == 0) return;
        }
        Assert.Fail("the game services did not settle");
    }

    /// <summary>Signs in through the design's call and waits out the sign-in banner and the work it starts.</summary>
    public static void SignIn(this GameHarness game, LocalGameServices client, TimeSpan wait, int rounds)
    {
        GoogleGameUtils.Authenticate();
        game.StepSeconds(SignInOverlay.SigningSeconds + 0.1f);
        game.Settle(client, wait, rounds);
        Assert.True(GoogleGameUtils.Authenticated);
    }
}
