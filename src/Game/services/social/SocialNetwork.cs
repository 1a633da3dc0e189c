using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine;

/// <summary>
/// The social-network client the game's social layer talks through: the running engine's
/// (<see cref="OutsideServices.Social"/>). With none attached the network reads as uninitialised and logged out,
/// and every social call is silent.
/// </summary>
public static class SocialNetwork
{
    public static ISocialClient? Client => RunningGame.Services?.Social;

    /// <summary>Makes <paramref name="client"/> the social network of its world's game.</summary>
    public static void Attach(ISocialClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        client.World.Outside().Social = client;
    }

    public static void Detach(GameEngine engine) => engine.Outside().Social = null;

    public static bool IsInitialized => Client?.IsInitialized ?? false;

    public static bool IsLoggedIn => Client?.IsLoggedIn ?? false;

    /// <summary>Starts the attached network; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    public static void Init(Action onInitComplete) => Client?.Init(onInitComplete);

    internal static ILogger Log => Client?.World.Log ?? NullLogger.Instance;

    /// <summary>Logs a completion's name and, when the network reports one, its error; true when it failed.</summary>
    internal static bool Failed(SocialResult result, string callbackName, ILogger log)
    {
        log.LogInformation("{Callback}", callbackName);
        if (result.Error is not { } error) return false;
        log.LogError("{Error}", error);
        return true;
    }

    /// <summary>The link as an absolute http or https address, or null (with a warning when a non-empty link is not one).</summary>
    internal static Uri? WebAddress(string? link, ILogger log, string what)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (IsWebAddress(link, out var uri)) return uri;
        log.LogWarning("The {What} is not an http or https address; it is left out.", what);
        return null;
    }

    public static bool IsWebAddress(string link, out Uri uri) =>
        Uri.TryCreate(link, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The address for the log: without user info, query and fragment, which may carry signatures or tokens.</summary>
    internal static string ForLog(Uri uri) => uri.Scheme + "://" + uri.Authority + uri.AbsolutePath;
}
