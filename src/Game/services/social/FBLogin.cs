using Microsoft.Extensions.Logging;

/// <summary>The social-network login the share and challenge buttons ask for when no user is logged in.</summary>
public static class FBLogin
{
    /// <summary>Permissions asked for at login, in this order.</summary>
    public static readonly IReadOnlyList<string> readPermissions = ["public_profile", "user_friends"];

    /// <summary>
    /// Shows the network's login asking for <see cref="readPermissions"/>. <paramref name="callback"/> runs on the
    /// main thread when the login ends, whether it succeeded, was cancelled or failed.
    /// </summary>
    public static void PromptForLogin(Action? callback = null) =>
        SocialNetwork.Client?.LogInWithReadPermissions(readPermissions, result => LoginCallback(result, callback));

    private static void LoginCallback(SocialResult result, Action? callback)
    {
        var log = SocialNetwork.Log;
        log.LogInformation("LoginCallback");
        if (SocialNetwork.IsLoggedIn && SocialNetwork.Client?.CurrentAccessToken is { } token)
        {
            // The user id identifies a person: it stays out of the log.
            log.LogInformation("Logged in\nGranted Permissions: {Permissions}", string.Join(",", token.Permissions));
        }
        else
        {
            if (result.Error is { } error) log.LogError("{Error}", error);
            log.LogInformation("Not Logged In");
        }
        callback?.Invoke();
    }
}
