/*
 * Opens the app-request dialog through the attached social client, then turns its result into a
 * log line and a toast on the Android host.
 */
using Microsoft.Extensions.Logging;

/// <summary>The challenge: an app request inviting friends to the game.</summary>
public static class FBRequest
{
    public const string Message = "Tumble Crate is smashing! Check it out.";
    public const string Title = "Play Tumble Crate with me!";

    private static readonly Action<SocialResult> appRequestCallback = AppRequestCallback;

    /// <summary>Opens the network's app-request dialog.</summary>
    public static void RequestChallenge() => SocialNetwork.Client?.AppRequest(Message, Title, appRequestCallback);

    private static void AppRequestCallback(SocialResult result)
    {
        var log = SocialNetwork.Log;
        if (SocialNetwork.Failed(result, "AppRequestCallback", log))
        {
            // The null-forgiving mark relies on Failed returning true only for a result that
            // carries an Error.
            androidMethd.showMobileToast(result.Error!);
            return;
        }
        log.LogInformation("{RawResult}", result.RawResult);
        var answer = result.ResultDictionary;
        if (answer is null) return;
        // Only the key's presence counts, not its value, and a reply with both keys reads as
        // cancelled. With neither key, no toast appears.
        if (answer.ContainsKey("cancelled")) Tell("Request cancelled", log);
        else if (answer.ContainsKey("request")) Tell("Request sent", log);
    }

    private static void Tell(string text, ILogger log)
    {
        log.LogInformation("{Outcome}", text);
        androidMethd.showMobileToast(text);
    }
}
