using TumbleCrate.Engine;

/// <summary>
/// The social network the game talks to. Every completion is called on <see cref="World"/>'s main thread at the
/// start of a later frame, never inside the call that asked for it, and exactly once per request.
/// </summary>
public interface ISocialClient
{
    /// <summary>The world whose main thread receives the completions and whose UI shows the network's dialogs.</summary>
    GameEngine World { get; }

    bool IsInitialized { get; }

    /// <summary>True while a user is logged in (only ever after initialisation).</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in user, or null.</summary>
    AccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the network; <paramref name="onInitComplete"/> runs once it is ready.</summary>
    void Init(Action onInitComplete);

    /// <summary>Asks the player to log in, granting <paramref name="permissions"/>.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    /// <summary>Asks the player to post a link; <paramref name="contentUrl"/> and <paramref name="photoUrl"/> are http or https or null.</summary>
    void ShareLink(Uri? contentUrl, string title, string description, Uri? photoUrl, Action<SocialResult> callback);

    /// <summary>Asks the player to invite friends, with no preselected recipients, filters, exclusions or limit.</summary>
    void AppRequest(string message, string title, Action<SocialResult> callback);

    /// <summary>A graph GET of <paramref name="query"/> ("/me?fields=id,first_name").</summary>
    void Api(string query, Action<SocialResult> callback);

    /// <summary>Reports that the application was started or came back to the foreground.</summary>
    void ActivateApp();
}
