using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>
/// A headless game with the desktop social network attached (and, unless told otherwise, initialised), the host's
/// toasts recorded and a data folder of its own. Buttons of the network's dialogs are pressed through the pointer.
/// </summary>
public sealed class SocialWorld : IDisposable
{
    public const string AppId = "tumblecrate-tests";
    public const string Player = "Ada";
    public static readonly string[] Friends = ["Bo", "Cy"];
    public static readonly string[] InvitableFriends = ["Di", "Ed", "Flo"];

    public SocialWorld(string profileName = Player, bool initialise = true, string pictureUrl = "")
    {
        DataFolder = Directory.CreateTempSubdirectory("tumblecrate-social-").FullName;
        H.Settings.DataFolder = DataFolder;
        H.Settings.SocialAppId = AppId;
        H.Settings.SocialProfileName = profileName;
        H.Settings.SocialProfilePictureUrl = pictureUrl;
        H.Settings.SocialFriends = Friends;
        H.Settings.SocialInvitableFriends = InvitableFriends;
        H.Settings.PictureDownloadTimeout = TimeSpan.FromSeconds(10);
        HostBridge.AttachStandIn(H.Engine, Host);
        Client = DesktopSocialClient.FromSettings(H.Engine);
        SocialNetwork.Attach(Client);
        if (initialise) Initialise();
    }

    public GameHarness H { get; } = new();
    public RecordingAndroidHost Host { get; } = new();
    public string DataFolder { get; }
    public DesktopSocialClient Client { get; private set; }

    /// <summary>The host toasts shown so far, in order.</summary>
    public IEnumerable<string> Toasts => Host.Calls.Where(c => c.Method == "showToast").Select(c => (string)c.Args[0]);

    public SocialDialog Dialog => Client.OpenDialog ?? throw new InvalidOperationException("No social dialog is open.");

    /// <summary>The text of a dialog line, with the wrapping undone.</summary>
    public string Text(string part) => Dialog.Part(part)!.GetComponent<UiText>()!.Text.Replace('\n', ' ');

    public void Initialise()
    {
        var done = false;
        SocialNetwork.Init(() => done = true);
        H.Step();
        Assert.True(done, "the network should finish initialising in the next frame");
    }

    /// <summary>Taps a dialog button and steps the frame that delivers the network's completion.</summary>
    public void Press(string button)
    {
        H.Tap(Dialog.Part(button)!.GetComponent<RectTransform>()!.ScreenRect.Center);
        H.Step();
    }

    /// <summary>Logs in through the login dialog, running <paramref name="then"/> as the login's callback.</summary>
    public void LogIn(Action? then = null)
    {
        FBLogin.PromptForLogin(then);
        Press("Confirm");
        Assert.True(SocialNetwork.IsLoggedIn, "the login should have succeeded");
    }

    /// <summary>A second program run on the same data folder: a new network in a new world.</summary>
    public void Restart()
    {
        Client = DesktopSocialClient.FromSettings(H.Engine);
        SocialNetwork.Attach(Client);
    }

    public void Dispose()
    {
        H.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
