using TumbleCrate.Engine;

/// <summary>
/// The deployment settings and the outside-service clients of one running game, held by its engine
/// (<see cref="GameEngine.Services"/>): the Android host (or its stand-in), the game services, the social network and
/// the rewarded videos. A client not attached reads as absent; the game's calls to it are silent.
/// </summary>
public sealed class OutsideServices
{
    private IGameServicesClient? gameServices;

    public GameSettings Settings { get; set; } = new();

    /// <summary>The Android host activity, reached through the engine's bridge to Android code (<see cref="HostBridge"/>).</summary>
    public IAndroidHost? Host { get; set; }

    /// <summary>Whether <see cref="Host"/> stands in for the Android host activity, answering on any platform.</summary>
    public bool HostStandsIn { get; set; }

    /// <summary>The game-services client; attaching one makes the game start it afresh at its first sign-in.</summary>
    public IGameServicesClient? GameServices
    {
        get => gameServices;
        set
        {
            gameServices = value;
            GameServicesStarted = false;
        }
    }

    /// <summary>Whether a sign-in has started <see cref="GameServices"/>, making it the platform the game talks to.</summary>
    public bool GameServicesStarted { get; set; }

    public ISocialClient? Social { get; set; }

    /// <summary>The rewarded-video client: the game scene's registers itself when it is created.</summary>
    public IRewardedVideoClient? RewardedVideo { get; set; }

    /// <summary>The registered rewarded-video client; failing loudly when the scene provided none.</summary>
    public IRewardedVideoClient RequireRewardedVideo() =>
        RewardedVideo ?? throw new InvalidOperationException("No rewarded-video client is registered: the game scene provides one.");
}

public static class OutsideServicesExtensions
{
    /// <summary>The settings and outside-service clients of <paramref name="engine"/>'s game, made on first use.</summary>
    public static OutsideServices Outside(this GameEngine engine)
    {
        engine.Services ??= new OutsideServices();
        return engine.Services as OutsideServices
            ?? throw new InvalidOperationException($"The engine holds {engine.Services.GetType().Name}, not the game's outside services.");
    }
}
