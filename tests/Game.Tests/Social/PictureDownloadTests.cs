/*
 * Runs GraphUtil.LoadImgFromURL against a scripted local server and checks what arrives, what is
 * kept on disk and what is logged. A test sets the server's reply with Serve, then either waits in
 * Download until the routine's runner object is gone or steps frames until the picture shows up in
 * the game. The server is shared by the tests of the class, so each one that expects an answer
 * must install its own reply first. The SocialWorld and the request count are new for each test.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Content;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Startup;

namespace TumbleCrate.Game.Tests.Social;

/// <summary>Profile and post pictures downloaded over real HTTP from a loopback server.</summary>
public sealed class PictureDownloadTests(ScriptedHttpServer server) : IClassFixture<ScriptedHttpServer>, IDisposable
{
    private readonly SocialWorld w = new();
    private int requests;

    public void Dispose() => w.Dispose();

    private string CacheFolder => Path.Combine(w.DataFolder, GraphUtil.CacheFolderName);

    private IEnumerable<string> Errors => w.H.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Wraps the reply so that each request is counted. The increment is interlocked because
    /// replies run on server threads and not on the test's own.
    /// </summary>
    private void Serve(Func<HttpContext, CancellationToken, Task> reply) => server.Reply = async (context, cancel) =>
    {
        Interlocked.Increment(ref requests);
        await reply(context, cancel);
    };

    private static Func<HttpContext, CancellationToken, Task> Bytes(byte[] body, bool announceLength = true) => async (context, cancel) =>
    {
        context.Response.ContentType = "image/png";
        // Without a length the client cannot know the size in advance, which lets a test reach the
        // limit while the body is being read.
        if (announceLength) context.Response.ContentLength = body.Length;
        // Written in pieces so that an unannounced length goes out chunked.
        for (var at = 0; at < body.Length; at += 64 * 1024)
            await context.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(64 * 1024, body.Length - at)), cancel);
    };

    /// <summary>Downloads <paramref name="url"/> and waits until its "Coroutiner" object is gone.</summary>
    private Picture? Download(string url)
    {
        // Stays null when the callback never runs, which is how a failed download shows itself to
        // the caller.
        Picture? got = null;
        GraphUtil.LoadImgFromURL(url, p => got = p);
        // Waits for the runner to go, not for the callback, because a failure ends the routine
        // without calling back.
        w.H.StepFramesUntil(() => w.H.Root(Coroutiner.ObjectName) is null, "the download routine to end");
        return got;
    }

    [Fact]
    public void A_picture_arrives_registered_and_kept_under_the_data_folder()
    {
        var png = TestPng.Make(120, 90);
        Serve(Bytes(png));

        var picture = Download(server.BaseUrl + "/me/picture.png");

        Assert.NotNull(picture);
        Assert.Equal((120, 90), (picture.Width, picture.Height));
        Assert.StartsWith(GraphUtil.ResourcePrefix, picture.Path);
        // The picture's path is also its resource name: loading it returns the very same object.
        Assert.Same(picture, w.H.Engine.Resources.Load<Picture>(picture.Path));
        Assert.Equal(CacheFolder, Path.GetDirectoryName(picture.File));
        Assert.Equal(png, File.ReadAllBytes(picture.File));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_same_picture_twice_is_kept_once()
    {
        Serve(Bytes(TestPng.Make(8, 8)));

        var first = Download(server.BaseUrl + "/a.png")!;
        var second = Download(server.BaseUrl + "/b.png")!;

        // The two links differ but the bytes are equal, so both downloads end up with one file.
        Assert.Equal(first.File, second.File);
        Assert.Single(Directory.GetFiles(CacheFolder));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "404" },
        { "garbage", "not a PNG picture" },
        { "cut short", "cut short" },
        { "too large, announced", "larger than" },
        { "too large, chunked", "larger than" },
        { "too slow", "no whole answer within" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_logged_never_calls_back_and_leaves_no_runner(string failure, string reason)
    {
        var whole = TestPng.Make(64, 64);
        // One byte above the limit, the smallest size that must be refused.
        var huge = new byte[GraphUtil.MaxPictureBytes + 1];
        // Starts with a real picture so that the size, and not the content, is the reason for the
        // refusal.
        whole.CopyTo(huge, 0);
        // For the picture that is cut short, the announced length is that of the shortened body.
        // The HTTP transfer is therefore complete, and the missing 20 bytes have to be noticed in
        // the picture data itself.
        Serve(failure switch
        {
            "missing" => (context, _) => { context.Response.StatusCode = 404; return Task.CompletedTask; }
            ,
            "garbage" => Bytes("<html>not a picture</html>"u8.ToArray()),
            "cut short" => Bytes(whole[..(whole.Length - 20)]),
            "too large, announced" => Bytes(huge),
            "too large, chunked" => Bytes(huge, announceLength: false),
            _ => async (_, cancel) => await Task.Delay(TimeSpan.FromSeconds(30), cancel),
        });
        // The reply takes 30 seconds, so a limit of 300 milliseconds runs out long before it; the
        // other cases keep the default.
        if (failure == "too slow") w.H.Settings.PictureDownloadTimeout = TimeSpan.FromMilliseconds(300);

        var picture = Download(server.BaseUrl + "/p.png");

        Assert.Null(picture);
        var error = Assert.Single(Errors);
        Assert.Contains(reason, error);
        Assert.Null(w.H.Root(Coroutiner.ObjectName));
        // The folder may be missing or empty; either way no part of a failed download has been
        // left behind.
        Assert.False(Directory.Exists(CacheFolder) && Directory.EnumerateFileSystemEntries(CacheFolder).Any(), "nothing should be kept");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/p.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/p.png")]
    [InlineData("")]
    public void Only_http_and_https_links_are_fetched(string link)
    {
        Serve(Bytes(TestPng.Make(4, 4)));

        Assert.Null(Download(link));
        Assert.Equal(["The picture link is not an http or https address."], Errors);
        Assert.Equal(0, requests);
    }

    [Fact]
    public void A_failure_is_logged_without_the_link_query_that_may_carry_a_token()
    {
        Serve((context, _) => { context.Response.StatusCode = 403; return Task.CompletedTask; });

        Download(server.BaseUrl + "/p.png?access_token=SECRET-TOKEN&sig=abc");

        var error = Assert.Single(Errors);
        // The address up to its path stays in the message, so the failing picture can still be
        // identified, while everything after the question mark is dropped.
        Assert.Contains(server.BaseUrl + "/p.png", error);
        Assert.DoesNotContain("SECRET", error);
        Assert.DoesNotContain("sig=", error);
    }

    [Fact]
    public void After_login_the_profile_picture_becomes_the_user_texture()
    {
        Serve(Bytes(TestPng.Make(120, 120)));
        // Set before the restart, so that the profile served after the new login carries this
        // link.
        w.H.Settings.SocialProfilePictureUrl = server.BaseUrl + "/ada.png";
        w.Restart();
        w.Initialise();
        w.LogIn();

        FBGraph.GetPlayerInfo();
        // Two waits are covered here: the profile query is answered in a later frame, and only
        // then can its picture link be downloaded.
        w.H.StepFramesUntil(() => GameStateManager.UserTexture is not null, "the profile picture");

        Assert.Equal("Ada", GameStateManager.Username);
        Assert.Equal((120, 120), (GameStateManager.UserTexture!.Width, GameStateManager.UserTexture.Height));
        // The texture is set from within the download routine, so one more step is allowed before
        // its runner is expected to be gone.
        w.H.Step();
        Assert.Null(w.H.Root(Coroutiner.ObjectName));
    }

    [Fact]
    public void The_share_dialog_shows_the_share_picture_once_it_arrives()
    {
        Serve(Bytes(TestPng.Make(191, 100)));
        w.H.Settings.SharePictureUrl = server.BaseUrl + "/share.png";
        w.LogIn();

        FBShare.ShareBrag();
        var well = w.Dialog.Part("Picture")!.GetComponent<TumbleCrate.Engine.UI.UiImage>()!;
        // The dialog opens without waiting for the download, so its picture is empty at first and
        // filled in a later frame.
        Assert.Null(well.Sprite);
        w.H.StepFramesUntil(() => well.Sprite is not null, "the share picture");

        // Sprite holds a resource name, not the picture; the name must lead to a registered
        // picture.
        Assert.StartsWith(GraphUtil.ResourcePrefix, well.Sprite);
        Assert.NotNull(w.H.Engine.Resources.Load<Picture>(well.Sprite!));
    }
}
