/// <summary>Where the screens find the rewarded-video client: the game scene's client registers itself when it is created.</summary>
public static class RewardedVideo
{
    private static IRewardedVideoClient? s_client;

    public static IRewardedVideoClient Client =>
        s_client ?? throw new InvalidOperationException("No rewarded-video client is registered: the game scene provides one.");

    /// <summary>Makes <paramref name="client"/> the one the screens use; null forgets it (a fresh process in tests).</summary>
    public static void Register(IRewardedVideoClient? client) => s_client = client;
}
