/*
 * Follows a login through the static FBLogin and SocialNetwork entry points: the dialog opens, a
 * button is pressed, and the completion callback runs whether or not somebody is logged in. For
 * that reason a completion has to check IsLoggedIn itself. Other tests restart the SocialWorld on
 * the same data folder to see what the session file brings back once the network is initialised
 * again. The outcome is read from the dialog texts, the log and the current access token.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.UI;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>Logging in to the desktop social network on demand, cancelling, and the login remembered between runs.</summary>
public sealed class LoginTests : IDisposable
{
    private readonly SocialWorld w = new();

    public void Dispose() => w.Dispose();

    private IEnumerable<string> Messages => w.H.Log.Messages;

    private IEnumerable<string> Errors => w.H.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>What the battle view's login completion does with a waiting share: runs it once a user is logged in.</summary>
    private static Action ShareWhenLoggedIn(Func<bool> pending, Action clear) => () =>
    {
        // The completion also runs after a cancelled or failed login, so it has to check for a
        // user; returning here leaves the pending flag set for a later login.
        if (!SocialNetwork.IsLoggedIn || !pending()) return;
        // Cleared before sharing, so that the same share is not carried out again by the next
        // completion.
        clear();
        FBShare.ShareBrag();
    };

    [Fact]
    public void The_login_dialog_offers_the_profile_and_the_permissions_asked_for()
    {
        FBLogin.PromptForLogin();

        Assert.Equal("Log in", w.Text("HeaderText"));
        Assert.Equal("Continue as Ada", w.Text("Profile"));
        Assert.Equal("Asks for: public_profile, user_friends", w.Text("Permissions"));
        Assert.Contains(SocialWorld.AppId, w.Text("App"));
        Assert.True(w.Dialog.Part("Confirm")!.GetComponent<UiButton>()!.Interactable);
        Assert.False(SocialNetwork.IsLoggedIn);
    }

    [Fact]
    public void A_share_waiting_for_the_login_is_carried_out_by_the_login_completion()
    {
        var shareWaits = true;
        w.LogIn(ShareWhenLoggedIn(() => shareWaits, () => shareWaits = false));

        Assert.False(shareWaits);
        Assert.Equal("Share", w.Text("HeaderText"));
        // The user id is computed from the profile name, so the test can expect the exact value in
        // the token and also check that it appears in no log message.
        var id = SocialProfile.LocalId("me", SocialWorld.Player);
        Assert.Equal(["LoginCallback", "Logged in\nGranted Permissions: public_profile,user_friends"], Messages.TakeLast(2));
        Assert.DoesNotContain(id, string.Join("\n", Messages));
        Assert.Equal(id, SocialNetwork.Client!.CurrentAccessToken!.UserId);
    }

    [Fact]
    public void A_cancelled_login_still_calls_back_finds_nobody_and_leaves_the_share_waiting_for_the_next_login()
    {
        var shareWaits = true;
        var callbacks = 0;
        var completion = ShareWhenLoggedIn(() => shareWaits, () => shareWaits = false);

        // Counts the calls as well as running the completion, since a cancel must call back
        // exactly once.
        FBLogin.PromptForLogin(() => { callbacks++; completion(); });
        w.Press("Cancel");

        Assert.Equal(1, callbacks);
        Assert.False(SocialNetwork.IsLoggedIn);
        Assert.Null(w.Client.OpenDialog);
        Assert.True(shareWaits);
        Assert.Equal(["LoginCallback", "Not Logged In"], Messages.TakeLast(2));
        Assert.Empty(Errors);
        Assert.Empty(w.Toasts);

        // Reuses the same completion: its flag is still set, so this time the share dialog opens.
        w.LogIn(completion);
        Assert.False(shareWaits);
        Assert.Equal("Share", w.Text("HeaderText"));
    }

    [Fact]
    public void A_second_login_while_the_dialog_is_open_fails_at_once_and_the_first_dialog_stays()
    {
        var first = 0;
        var second = 0;
        FBLogin.PromptForLogin(() => first++);
        var dialog = w.Dialog;

        // Only one dialog can be open. The second request gets an error and its own callback,
        // while the first keeps its dialog and its callback stays pending.
        FBLogin.PromptForLogin(() => second++);
        w.H.Step();

        Assert.Equal((0, 1), (first, second));
        Assert.Same(dialog, w.Dialog);
        Assert.Equal(["Another social network dialog is open."], Errors);
        Assert.Equal("Not Logged In", Messages.Last());

        w.Press("Confirm");
        // Confirming completes the first login only; the second callback is not run again.
        Assert.Equal((1, 1), (first, second));
        Assert.True(SocialNetwork.IsLoggedIn);
    }

    [Fact]
    public void Without_a_profile_in_the_settings_the_dialog_says_so_and_only_cancel_works()
    {
        // A name of only a space counts as no profile. The static FBLogin call below opens its
        // dialog in this newer world, not in the one from the field.
        using var unnamed = new SocialWorld(profileName: " ");
        var callbacks = 0;
        FBLogin.PromptForLogin(() => callbacks++);

        Assert.Equal("No profile is set (Social:ProfileName).", unnamed.Text("Profile"));
        // Pressing Confirm has no effect here: no callback and no login, and the dialog stays open
        // for Cancel.
        unnamed.Press("Confirm");
        Assert.Equal(0, callbacks);
        Assert.False(SocialNetwork.IsLoggedIn);

        unnamed.Press("Cancel");
        Assert.Equal(1, callbacks);
        Assert.False(SocialNetwork.IsLoggedIn);
    }

    [Fact]
    public void Before_initialisation_a_login_fails_with_the_reason_and_the_callback_still_runs()
    {
        // Skips the initialisation that SocialWorld otherwise does, so the login request meets a
        // network that is attached but not ready.
        using var early = new SocialWorld(initialise: false);
        var callbacks = 0;
        FBLogin.PromptForLogin(() => callbacks++);
        // The refusal is looked at after one step, with no dialog ever open.
        early.H.Step();

        Assert.Equal(1, callbacks);
        Assert.Null(early.Client.OpenDialog);
        Assert.Contains("The social network is not initialised.", early.H.Log.Messages);
        Assert.Equal("Not Logged In", early.H.Log.Messages.Last());
    }

    [Fact]
    public void Without_an_application_id_the_network_never_initialises_and_says_why()
    {
        // The id is emptied before the restart so that the new client starts without one.
        w.H.Settings.SocialAppId = "";
        w.Restart();
        var done = false;
        SocialNetwork.Init(() => done = true);
        // Three frames give a callback time to arrive; it must not, and the only sign is a warning
        // naming the setting.
        w.H.Step(3);

        Assert.False(done);
        Assert.False(SocialNetwork.IsInitialized);
        Assert.Contains(w.H.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Social:AppId"));
    }

    [Fact]
    public void A_login_is_remembered_by_the_next_run_and_restored_at_its_initialisation()
    {
        w.LogIn();

        w.Restart();
        // Attaching a client restores nothing by itself; the remembered login returns with
        // Initialise.
        Assert.False(SocialNetwork.IsLoggedIn);
        w.Initialise();

        Assert.True(SocialNetwork.IsLoggedIn);
        Assert.Equal(["public_profile", "user_friends"], w.Client.CurrentAccessToken!.Permissions);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"UserId\":\"123\",\"Permissions\":[]}")]
    public void A_damaged_or_foreign_session_file_logs_nobody_in(string content)
    {
        // Written before the restart so that the new client finds it. One case cannot be parsed;
        // the other is valid JSON with a user id of 123 and an empty permission list.
        File.WriteAllText(Path.Combine(w.DataFolder, DesktopSocialClient.SessionFileName), content);
        w.Restart();
        w.Initialise();

        Assert.False(SocialNetwork.IsLoggedIn);
    }

    [Fact]
    public void Saves_of_the_session_cut_off_by_a_kill_are_cleared_at_the_next_start_and_the_login_kept()
    {
        w.LogIn();
        var session = Path.Combine(w.DataFolder, DesktopSocialClient.SessionFileName);
        // Places two half-written files beside the real session file, named after it with an extra
        // ending.
        foreach (var cut in new[] { ".0a1b.tmp", ".ffee.tmp" }) File.WriteAllText(session + cut, "{\"UserId\":");

        w.Restart();
        w.Initialise();

        // The pattern matches the session file and anything whose name begins with its name, so a
        // leftover would show up here as an extra entry.
        Assert.Equal([session], Directory.GetFiles(w.DataFolder, DesktopSocialClient.SessionFileName + "*"));
        Assert.True(SocialNetwork.IsLoggedIn);
    }

    [Fact]
    public void With_no_network_attached_every_social_call_is_silent()
    {
        SocialNetwork.Detach(w.H.Engine);
        var called = false;

        SocialNetwork.Init(() => called = true);
        FBLogin.PromptForLogin(() => called = true);
        FBShare.ShareBrag();
        FBRequest.RequestChallenge();
        FBGraph.GetPlayerInfo();
        FBAppEvents.LaunchEvent();
        GraphUtil.LoadImgFromURL("http://127.0.0.1:1/p.png", _ => called = true);
        w.H.Step(2);

        Assert.False(called);
        Assert.False(SocialNetwork.IsInitialized);
        Assert.False(SocialNetwork.IsLoggedIn);
        // The absence of a runner shows that the picture call started no download routine, which
        // the unset flag alone would not prove after two frames.
        Assert.Null(w.H.Root(Coroutiner.ObjectName));
    }
}
