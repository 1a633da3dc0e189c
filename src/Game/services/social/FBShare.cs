using System.Globalization;
using Microsoft.Extensions.Logging;

/// <summary>The brag share: a link post with the best score.</summary>
public static class FBShare
{
    public const string Title = "Checkout my Friend Tumble Crate greatness!";

    private static readonly Action<SocialResult> shareCallback = ShareCallback;

    /// <summary>The post's text for a best score.</summary>
    public static string Description(int bestScore) =>
        "I just Got " + bestScore.ToString(CultureInfo.InvariantCulture) + " Scores! Can you beat it?";

    /// <summary>Asks the network to post the store page link with the best score (<see cref="Global.MaxScore"/>).</summary>
    public static void ShareBrag()
    {
        if (SocialNetwork.Client is not { } client) return;
        var log = client.World.Log;
        client.ShareLink(
            SocialNetwork.WebAddress(GameStateManager.ServerURL, log, "store page link (Store:PageUrl)"),
            Title,
            Description(Global.MaxScore),
            SocialNetwork.WebAddress(client.World.Outside().Settings.SharePictureUrl, log, "share picture link (Social:SharePictureUrl)"),
            shareCallback);
    }

    private static void ShareCallback(SocialResult result)
    {
        var log = SocialNetwork.Log;
        if (SocialNetwork.Failed(result, "ShareCallback", log)) return;
        if (result.Cancelled)
        {
            androidMethd.showMobileToast("Cancelled!");
            return;
        }
        log.LogInformation("{RawResult}", result.RawResult);
        androidMethd.showMobileToast("Share Success!");
    }
}
