/*
 * Drives FBShare and FBRequest against the desktop social client inside a SocialWorld and reads
 * the dialogs they open. The constructor logs in first, so each test starts with a logged-in
 * player and no open dialog. Buttons are pressed through the pointer, and the outcome is then read
 * from the recorded toasts and the log. Completions arrive in a later frame, which is why the
 * tests step the engine before checking them.
 */
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>The brag share and the challenge request through the desktop network's dialogs.</summary>
public sealed class ShareAndRequestTests : IDisposable
{
    private const string StorePage = "https://store.example/apps/tumble-crate";

    private readonly SocialWorld w = new();

    public ShareAndRequestTests()
    {
        // Read when a share is made, not when the client is built: a test below changes it after
        // the login and sees the new link.
        w.H.Settings.StorePageUrl = StorePage;
        w.LogIn();
    }

    /// <summary>
    /// Also deletes the temporary data folder that the world created.
    /// </summary>
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Filters the log anew on each read, so it reflects the entries up to that moment.
    /// </summary>
    private IEnumerable<string> Errors => w.H.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    [Theory]
    [InlineData(0, "I just Got 0 Scores! Can you beat it?")]
    [InlineData(7, "I just Got 7 Scores! Can you beat it?")]
    [InlineData(1234567, "I just Got 1234567 Scores! Can you beat it?")]
    public void The_share_dialog_shows_the_post_with_the_best_score(int best, string description)
    {
        // Set before sharing, because the description is composed from it when the dialog opens;
        // 1234567 shows that no digit grouping is applied.
        Global.MaxScore = best;
        FBShare.ShareBrag();

        Assert.Equal("Share", w.Text("HeaderText"));
        Assert.Equal("Checkout my Friend Tumble Crate greatness!", w.Text("Title"));
        Assert.Equal(description, w.Text("Description"));
        Assert.Equal(StorePage, w.Text("Link"));
        Assert.Equal("Posting as Ada", w.Text("Poster"));
        Assert.Null(w.Dialog.Part("Picture"));
    }

    [Fact]
    public void Sharing_posts_and_shows_the_success_toast()
    {
        FBShare.ShareBrag();
        w.Press("Confirm");

        Assert.Equal(["Share Success!"], w.Toasts);
        Assert.Null(w.Client.OpenDialog);
        Assert.Contains("ShareCallback", w.H.Log.Messages);
        // The network's raw answer is logged too, next to the callback's name.
        Assert.Contains(w.H.Log.Messages, m => m.Contains("\"postId\""));
    }

    [Fact]
    public void Cancelling_the_share_shows_the_cancelled_toast()
    {
        FBShare.ShareBrag();
        w.Press("Cancel");

        Assert.Equal(["Cancelled!"], w.Toasts);
        // Cancelling is an ordinary outcome and must not reach the error level.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_share_the_network_refuses_is_logged_as_an_error_without_a_toast()
    {
        FBShare.ShareBrag();
        // The first dialog is still open, so this second share is refused; its failure is
        // delivered in the step that follows.
        FBShare.ShareBrag();
        w.H.Step();

        Assert.Equal(["Another social network dialog is open."], Errors);
        Assert.Empty(w.Toasts);
    }

    /// <summary>
    /// An empty setting just means no link, without a warning. An address of another scheme is
    /// dropped as well, but logged with the name of the setting to correct.
    /// </summary>
    [Theory]
    [InlineData("", "(no link)", false)]
    [InlineData("javascript:alert(1)", "(no link)", true)]
    [InlineData("file:///etc/passwd", "(no link)", true)]
    [InlineData("http://store.example/a", "http://store.example/a", false)]
    public void Only_a_web_address_is_posted_as_the_link(string storePage, string shown, bool warned)
    {
        w.H.Settings.StorePageUrl = storePage;
        FBShare.ShareBrag();

        Assert.Equal(shown, w.Text("Link"));
        Assert.Equal(warned, w.H.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("Store:PageUrl")));
    }

    [Fact]
    public void The_request_dialog_shows_title_message_and_everyone_it_reaches()
    {
        FBRequest.RequestChallenge();

        Assert.Equal("Play Tumble Crate with me!", w.Text("HeaderText"));
        Assert.Equal("Tumble Crate is smashing! Check it out.", w.Text("Message"));
        Assert.Equal("To: Bo, Cy, Di, Ed, Flo", w.Text("Recipients"));
    }

    [Theory]
    [InlineData("Confirm", "Request sent")]
    [InlineData("Cancel", "Request cancelled")]
    public void Sending_or_cancelling_the_request_is_logged_and_toasted(string button, string outcome)
    {
        FBRequest.RequestChallenge();
        w.Press(button);

        Assert.Equal([outcome], w.Toasts);
        // The same text goes to the toast and to the log, where it is the final entry.
        Assert.Equal(outcome, w.H.Log.Messages.Last());
        Assert.Null(w.Client.OpenDialog);
    }

    [Fact]
    public void A_sent_request_names_every_recipient_id()
    {
        FBRequest.RequestChallenge();
        w.Press("Confirm");

        var raw = w.H.Log.Messages.Single(m => m.Contains("\"request\""));
        var sent = GraphJson.ParseObject(raw)!;
        // Two friends and three invitable friends from SocialWorld make up the five.
        Assert.Equal(5, ((List<object?>)sent["to"]!).Count);
    }

    [Fact]
    public void A_dialog_destroyed_unanswered_answers_as_cancelled()
    {
        FBShare.ShareBrag();
        // No button was pressed, so destroying the dialog itself has to produce the answer;
        // otherwise the callback would stay pending and the client would keep counting a dialog as
        // open.
        w.H.Engine.Destroy(w.Dialog.GameObject);
        w.H.Step(2);

        Assert.Equal(["Cancelled!"], w.Toasts);
        Assert.Null(w.Client.OpenDialog);
    }

    [Fact]
    public void An_answered_dialog_makes_way_for_the_next_request_in_the_same_frame()
    {
        FBShare.ShareBrag();
        // Confirms directly instead of through Press, which would step a frame. The share's
        // completion is thus still undelivered when the request opens its dialog, and its toast
        // appears only after the step below.
        w.Dialog.Confirm();
        FBRequest.RequestChallenge();

        Assert.Equal("Play Tumble Crate with me!", w.Text("HeaderText"));
        w.H.Step();
        Assert.Equal(["Share Success!"], w.Toasts);
        Assert.Empty(Errors);
    }
}
