using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// The social network on the desktop: its login, share and request dialogs are drawn in the game, and graph
/// queries are answered from the local <see cref="SocialProfile"/>. A login is remembered in a session file under
/// the data folder (the user id and the granted permissions) and restored at the next initialisation, as a
/// network remembers its user. One dialog is open at a time; a request while one is open fails.
/// </summary>
public sealed partial class DesktopSocialClient : ISocialClient
{
    public const string SessionFileName = "social-session.json";

    /// <summary>Permissions this network can grant; others asked for at login are declined.</summary>
    public static readonly IReadOnlyList<string> KnownPermissions = ["public_profile", "user_friends"];

    private readonly SocialProfile profile;
    private readonly string appId;
    private readonly string sessionFile;
    private int posts, requests;

    /// <param name="world">The world the dialogs are drawn in and whose main thread receives the completions.</param>
    /// <param name="profile">Whom the player logs in as.</param>
    /// <param name="appId">The application id; without one the network never initialises.</param>
    /// <param name="dataFolder">Where the session file is kept.</param>
    public DesktopSocialClient(GameEngine world, SocialProfile profile, string appId, string dataFolder)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.appId = appId?.Trim() ?? "";
        sessionFile = Path.Combine(dataFolder, SessionFileName);
        DurableFile.RemoveLeftovers(sessionFile);
    }

    /// <summary>The network of the settings: <see cref="GameSettings.SocialAppId"/>, the profile settings and the data folder.</summary>
    public static DesktopSocialClient FromSettings(GameEngine world)
    {
        var settings = world.Outside().Settings;
        return new(world, SocialProfile.FromSettings(settings), settings.SocialAppId, settings.DataFolderOrDefault);
    }

    public GameEngine World { get; }
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public AccessToken? CurrentAccessToken { get; private set; }

    /// <summary>The dialog on screen, or null.</summary>
    public SocialDialog? OpenDialog { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (appId.Length == 0)
        {
            World.Log.LogWarning("No social application id is set (Social:AppId); the social network stays uninitialised.");
            return;
        }
        World.MainThread.Post(() =>
        {
            if (!IsInitialized)
            {
                IsInitialized = true;
                CurrentAccessToken = RestoreSession();
            }
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (IsInitialized) World.Log.LogInformation("Social network: app {AppId} activated.", appId);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        if (Refused(callback, needsUser: false)) return;
        var granted = new List<string>();
        var declined = new List<string>();
        foreach (var p in permissions) (KnownPermissions.Contains(p) ? granted : declined).Add(p);
        var dialog = new SocialDialogBuilder(World, "Log in");
        dialog.Text("App", $"App {appId} would like to use your public profile and your friend list.", 20);
        dialog.Text("Profile", profile.IsSet ? "Continue as " + profile.FirstName : "No profile is set (Social:ProfileName).", 28, bold: true);
        dialog.Text("Permissions", "Asks for: " + string.Join(", ", permissions), 18, muted: true);
        Show(dialog, "Log in", profile.IsSet, confirmed =>
        {
            if (!confirmed)
            {
                Complete(callback, Cancelled());
                return;
            }
            CurrentAccessToken = new AccessToken(profile.Id, granted);
            SaveSession(CurrentAccessToken);
            Complete(callback, Answer(new Dictionary<string, object?>
            {
                ["user_id"] = profile.Id,
                ["granted_permissions"] = string.Join(",", granted),
                ["declined_permissions"] = string.Join(",", declined),
            }));
        });
    }

    public void ShareLink(Uri? contentUrl, string title, string description, Uri? photoUrl, Action<SocialResult> callback)
    {
        if (Refused(callback, needsUser: true)) return;
        var dialog = new SocialDialogBuilder(World, "Share");
        dialog.Text("Poster", "Posting as " + profile.FirstName, 18, muted: true);
        if (photoUrl is not null) ShowWhenLoaded(dialog.Picture("Picture", 200), photoUrl);
        dialog.Text("Title", title, 24, bold: true);
        dialog.Text("Description", description, 20);
        dialog.Line("Link", contentUrl?.ToString() ?? "(no link)", 16, muted: true);
        Show(dialog, "Share", true, confirmed => Complete(callback, confirmed
            ? Answer(new Dictionary<string, object?> { ["postId"] = profile.Id + "_" + ++posts })
            : Cancelled()));
    }

    public void AppRequest(string message, string title, Action<SocialResult> callback)
    {
        if (Refused(callback, needsUser: true)) return;
        var names = new List<string>(profile.Friends);
        names.AddRange(profile.InvitableFriends);
        var dialog = new SocialDialogBuilder(World, title);
        dialog.Text("Message", message, 22);
        dialog.Text("Recipients", names.Count == 0 ? "To: no friends yet" : "To: " + string.Join(", ", names), 18, muted: true);
        Show(dialog, "Send", true, confirmed =>
        {
            if (!confirmed)
            {
                Complete(callback, Cancelled());
                return;
            }
            Complete(callback, Answer(new Dictionary<string, object?> { ["request"] = profile.Id + "-" + ++requests, ["to"] = RecipientIds() }));
        });
    }

    private void Show(SocialDialogBuilder dialog, string confirmLabel, bool canConfirm, Action<bool> answered) =>
        OpenDialog = dialog.Open(confirmLabel, canConfirm, confirmed =>
        {
            OpenDialog = null;
            answered(confirmed);
        });

    /// <summary>Downloads the post's picture into its well, unless the dialog has closed by then.</summary>
    private void ShowWhenLoaded(UiImage well, Uri photoUrl) => GraphUtil.LoadImgFromURL(World, photoUrl.ToString(), picture =>
    {
        if (well.IsDestroyed) return;
        well.Sprite = picture.Path;
        well.Color = Vector4.One;
    });

    /// <summary>Fails the request at once when the network cannot take it; true when it did.</summary>
    private bool Refused(Action<SocialResult> callback, bool needsUser)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var why = !IsInitialized ? "The social network is not initialised."
            : OpenDialog is not null ? "Another social network dialog is open."
            : needsUser && !IsLoggedIn ? "No user is logged in to the social network."
            : null;
        if (why is null) return false;
        Complete(callback, SocialResult.Failed(why));
        return true;
    }

    private void Complete(Action<SocialResult> callback, SocialResult result) => World.MainThread.Post(() => callback(result));

    private static SocialResult Answer(IReadOnlyDictionary<string, object?> result) => SocialResult.FromJson(GraphJson.Write(result));

    private static SocialResult Cancelled() => SocialResult.FromJson(GraphJson.Write(new Dictionary<string, object?> { ["cancelled"] = true }), cancelled: true);

    private AccessToken? RestoreSession()
    {
        if (!File.Exists(sessionFile)) return null;
        try
        {
            var session = JsonSerializer.Deserialize<Session>(File.ReadAllBytes(sessionFile));
            return session?.UserId == profile.Id && profile.IsSet ? new AccessToken(session.UserId, session.Permissions ?? []) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            World.Log.LogWarning("The social session file {File} could not be read ({Reason}); nobody is logged in.", sessionFile, e.Message);
            return null;
        }
    }

    private void SaveSession(AccessToken token)
    {
        try
        {
            DurableFile.Write(sessionFile, JsonSerializer.SerializeToUtf8Bytes(new Session(token.UserId, [.. token.Permissions])));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.LogWarning("The social session could not be saved to {File} ({Reason}); the login lasts for this run only.", sessionFile, e.Message);
        }
    }

    private sealed record Session(string UserId, string[]? Permissions);
}
