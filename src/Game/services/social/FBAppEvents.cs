/// <summary>Application events for the social network.</summary>
public static class FBAppEvents
{
    /// <summary>Tells the network the application was started or came back to the foreground.</summary>
    public static void LaunchEvent() => SocialNetwork.Client?.ActivateApp();
}
