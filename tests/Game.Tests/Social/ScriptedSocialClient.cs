/*
 * Stands in for the social network and keeps each login, share, request and query in a list
 * together with its callback. Nothing is answered until the test invokes a stored callback, so the
 * test decides the result, the order and the moment. Being logged in follows from the access token
 * alone, which the test sets itself.
 */
using TumbleCrate.Engine;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>A social network that records what the game asks of it; the test answers each request itself.</summary>
public sealed class ScriptedSocialClient(GameEngine world) : ISocialClient
{
    public GameEngine World => world;
    public bool IsInitialized { get; set; } = true;
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public AccessToken? CurrentAccessToken { get; set; }

    public List<Action<SocialResult>> Logins { get; } = new();
    public List<(Uri? Link, string Title, string Description, Uri? Photo, Action<SocialResult> Callback)> Shares { get; } = new();
    public List<(string Message, string Title, Action<SocialResult> Callback)> Requests { get; } = new();
    public List<(string Query, Action<SocialResult> Callback)> Queries { get; } = new();
    public int Activations { get; private set; }

    /// <summary>
    /// Completes before returning, unlike the recorded calls, so no frame has to be stepped for it.
    /// </summary>
    public void Init(Action onInitComplete) => onInitComplete();
    /// <summary>
    /// The permissions are not kept; only the callback is.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback) => Logins.Add(callback);
    public void ShareLink(Uri? contentUrl, string title, string description, Uri? photoUrl, Action<SocialResult> callback) =>
        Shares.Add((contentUrl, title, description, photoUrl, callback));
    public void AppRequest(string message, string title, Action<SocialResult> callback) => Requests.Add((message, title, callback));
    public void Api(string query, Action<SocialResult> callback) => Queries.Add((query, callback));
    public void ActivateApp() => Activations++;
}
