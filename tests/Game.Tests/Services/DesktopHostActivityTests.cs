/*
 * Exercises the desktop's substitute for the Android host: toasts, the busy overlay, the analytics
 * file, store links and the logging of other calls. Most tests attach it through AttachWatched,
 * call androidMethd as the game would, and step the engine so that queued screen work appears.
 * Analytics lines are written beside the game's thread, so a test must call AnalyticsWritten
 * before it reads the file. Each test has its own harness and temporary data folder, and links are
 * collected in a list instead of being opened.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Services;

public sealed class DesktopHostTests : IDisposable
{
    private readonly GameHarness game = new();
    private readonly TempFolder folder = new();
    private readonly List<Uri> opened = new();

    /// <summary>
    /// The data folder must be set before a host is attached through the real Attach, which derives
    /// the analytics path from it.
    /// </summary>
    public DesktopHostTests() => game.Settings.DataFolder = folder.Path;

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Computed from the temporary folder; Attach_keeps_analytics_in_the_data_folder checks that
    /// the real Attach picks the same path.
    /// </summary>
    private string AnalyticsFile => folder.File("analytics.jsonl");

    // The real Attach opens links in the browser; tests watch the links instead.
    private DesktopHostActivity AttachWatched()
    {
        var host = new DesktopHostActivity(game.Engine, AnalyticsFile, opened.Add);
        HostBridge.AttachStandIn(game.Engine, host);
        return attached = host;
    }

    /// <summary>
    /// The host most recently made by AttachWatched, kept so that AnalyticsWritten can wait on it
    /// even after Detach. While it is null there is nothing to wait for, and the wait counts as
    /// done.
    /// </summary>
    private DesktopHostActivity? attached;

    /// <summary>The analytics writer works beside the game: wait for what was sent to reach the file.</summary>
    private void AnalyticsWritten() => Assert.True(attached?.WaitAnalyticsWritten(TimeSpan.FromSeconds(10)) ?? true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_desktop_host_answers_on_the_desktop_only_while_attached(bool attached)
    {
        game.Settings.StorePageUrl = "https://example.org/tumble-crate";
        // The parameter hides the field of the same name here. When it is false, the calls below
        // run with no host and must leave no toast, overlay, file or opened link.
        if (attached) AttachWatched();

        androidMethd.showMobileToast("fetch ads failed");
        androidMethd.onEvent("keyrank", "param,1");
        androidMethd.Rate();
        androidMethd.showProgress();
        game.Step();
        AnalyticsWritten();

        Assert.Equal(attached, game.Root("SystemToast") is not null);
        // The pattern is false both for a missing overlay and for one that exists but is inactive.
        Assert.Equal(attached, game.Root("BusyOverlay") is { ActiveSelf: true });
        Assert.Equal(attached, File.Exists(AnalyticsFile));
        Assert.Equal(attached ? 1 : 0, opened.Count);
    }

    [Fact]
    public void After_detaching_the_desktop_is_silent_again()
    {
        AttachWatched();
        androidMethd.onEvent("keyrank", "param,1");
        HostBridge.Detach(game.Engine);
        androidMethd.onEvent("keyRankInFailed", "param,1");
        // Waits on the detached host, so a second line wrongly sent to it would be in the file by
        // now.
        AnalyticsWritten();
        Assert.Single(File.ReadAllLines(AnalyticsFile));
    }

    [Fact]
    public void Attach_keeps_analytics_in_the_data_folder()
    {
        // Uses the real Attach, so no call that opens a link may be made in this test.
        var host = DesktopHostActivity.Attach(game.Engine);
        Assert.Equal(AnalyticsFile, host.AnalyticsPath);
        Assert.Same(host, HostBridge.Current);
    }

    [Fact]
    public void A_system_toast_is_a_grey_rounded_strip_near_the_bottom_above_everything_and_then_goes()
    {
        AttachWatched();
        // A rival canvas with a high sort order; the toast's canvas must still come last in the
        // engine's canvas list, which puts it on top.
        game.Engine.CreateObject("GameCanvas").AddComponent<Canvas>().SortOrder = 100;
        androidMethd.showMobileToast("Share Success!");
        game.Step();

        var root = game.Root("SystemToast")!;
        Assert.Equal(SystemToast.SortOrder, root.GetComponent<Canvas>()!.SortOrder);
        Assert.Same(root.GetComponent<Canvas>(), game.Engine.Ui.Canvases[^1]);
        var strip = root.Find("toast")!;
        Assert.True(strip.ActiveSelf);
        Assert.Equal("Share Success!", root.TextOf("text"));
        var back = strip.GetComponent<UiImage>()!;
        Assert.Null(back.Sprite);
        Assert.True(back.Roundness > 0.5f);
        // The strip must not catch presses meant for the game beneath it.
        Assert.False(back.RaycastTarget);
        var rect = back.Rect.ScreenRect;
        Assert.True(rect.Y < 200 && rect.Width > 100, $"the strip sits near the bottom: {rect}");

        // A toast fades in, holds and fades out, hence two fades; the extra 0.1 s carries the
        // clock past the end.
        game.StepSeconds(SystemToast.HoldSeconds + 2 * SystemToast.FadeSeconds + 0.1f);
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void Toasts_asked_for_together_show_one_after_another()
    {
        var host = AttachWatched();
        androidMethd.showMobileToast("Request sent");
        androidMethd.showMobileToast("Cancelled!");
        game.Step();
        Assert.Equal("Request sent", host.Toast().Current);
        // This spans exactly the first toast's life; the step after it lets the queue move on to
        // the second.
        game.StepSeconds(SystemToast.HoldSeconds + 2 * SystemToast.FadeSeconds);
        game.Step();
        Assert.Equal("Cancelled!", host.Toast().Current);
    }

    [Fact]
    public void The_system_toast_survives_a_scene_load()
    {
        var host = AttachWatched();
        game.Engine.Scenes.Register("Empty", _ => { });
        androidMethd.showMobileToast("one");
        game.Step();
        // The toast's root must outlive the scene change, and its text must still be the current
        // one.
        game.Engine.LoadScene("Empty");
        game.Step();
        Assert.Equal("one", host.Toast().Current);
        Assert.NotNull(game.Root("SystemToast"));
    }

    [Fact]
    public void Analytics_events_are_one_valid_JSON_line_each_with_the_event_and_its_parameter()
    {
        AttachWatched();
        // The third event carries quotes, a line break, a backslash, a tab and non-ASCII letters.
        // A raw line break would split its record in two and fail the line count below. The last
        // event checks that empty strings are still written as a full record.
        var events = new (string Key, string Param)[]
        {
            ("keyrank", "param,1"),
            ("buy_role", "param,2"),
            ("odd \"quoted\" name", "line\nbreak, back\\slash, tab\t, ünïcode ✓"),
            ("", ""),
        };
        foreach (var (key, param) in events) androidMethd.onEvent(key, param);
        AnalyticsWritten();

        var lines = File.ReadAllLines(AnalyticsFile);
        Assert.Equal(events.Length, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            var root = json.RootElement;
            Assert.Equal(events[i].Key, root.GetProperty("event").GetString());
            Assert.Equal(events[i].Param, root.GetProperty("param").GetString());
            // GetDateTime gives the Utc kind only when the text ends in Z, so this also pins the
            // written time format.
            Assert.Equal(DateTimeKind.Utc, root.GetProperty("time").GetDateTime().Kind);
        }
    }

    [Fact]
    public void An_analytics_event_sent_during_play_allocates_nothing_on_the_games_thread()
    {
        // What the runtime makes once per process, on a host of its own; then the measured log's queue, sized at its first event.
        using (var other = new TempFolder())
        {
            var warm = new DesktopHostActivity(game.Engine, other.File("analytics.jsonl"), opened.Add);
            HostBridge.AttachStandIn(game.Engine, warm);
            androidMethd.onEvent("keyRelife", "param,1");
            Assert.True(warm.WaitAnalyticsWritten(TimeSpan.FromSeconds(10)));
        }
        AttachWatched();
        androidMethd.onEvent("keyRelife", "param,1");
        AnalyticsWritten();

        long allocated = 0;
        foreach (var key in new[] { "adsSuccess_relife", "adsfailed", "keyRelife" })
        {
            // Only the sending is measured. The wait comes after the counter is read, so each
            // event meets an idle writer and the wait's own cost stays out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            androidMethd.onEvent(key, "param,1");
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            AnalyticsWritten();
        }

        Assert.Equal(0, allocated);
        // One warming event and three measured ones; the other host's event went to its own
        // folder.
        Assert.Equal(4, File.ReadAllLines(AnalyticsFile).Length);
    }

    [Fact]
    public void A_full_analytics_file_is_set_aside_once_so_the_log_stays_within_twice_its_limit()
    {
        var host = AttachWatched();
        var param = new string('x', 1000);
        // Enough events for about one and a half times the limit. With a limit of 1,000,000 bytes
        // this would be 1500 events of a little over 1000 bytes each: the file fills once, is set
        // aside, and the rest goes into a new one.
        var sent = (int)(AnalyticsLog.MaxBytes * 3 / 2 / 1000);
        for (var i = 0; i < sent; i++)
        {
            androidMethd.onEvent("e" + i, param);
            if (i % 256 == 0) AnalyticsWritten(); // the writer keeps up, as it does in play; nothing is dropped
        }
        AnalyticsWritten();

        // The file set aside takes the suffix .1 before its extension.
        var older = host.AnalyticsPath.Replace(".jsonl", ".1.jsonl");
        Assert.InRange(new FileInfo(AnalyticsFile).Length, 1, AnalyticsLog.MaxBytes);
        Assert.InRange(new FileInfo(older).Length, AnalyticsLog.MaxBytes / 2, AnalyticsLog.MaxBytes);
        // Older lines come first, so the joined list is in sending order: the count shows that
        // nothing was lost, and the final line must hold the last event.
        var lines = File.ReadAllLines(older).Concat(File.ReadAllLines(AnalyticsFile)).ToArray();
        Assert.Equal(sent, lines.Length);
        Assert.Contains("\"e" + (sent - 1) + "\"", lines[^1]);
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_and_the_game_goes_on()
    {
        Directory.CreateDirectory(AnalyticsFile); // a folder where the file should be
        AttachWatched();
        androidMethd.onEvent("keyrank", "param,1");
        game.Step();
        AnalyticsWritten();
        // The warning must name both the event that was lost and the path that could not be
        // written.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("keyrank") && e.Message.Contains(AnalyticsFile));
    }

    [Theory]
    [InlineData("https://example.org/store?id=tumble", true)]
    [InlineData("http://127.0.0.1:8080/app", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/app", false)]
    [InlineData("example.org/app; rm -rf ~", false)]
    public void Rate_opens_only_an_http_or_https_store_page(string link, bool opens)
    {
        AttachWatched();
        game.Settings.StorePageUrl = link;
        androidMethd.Rate();

        if (opens) Assert.Equal(new Uri(link), Assert.Single(opened));
        else Assert.Empty(opened);
        // Three outcomes with a reason each: a valid link is opened, an empty one counts as not
        // configured, and anything else is turned down as not http or https. The address with no
        // scheme falls into the last group.
        var expected = opens ? "opening the store page" : link.Length == 0 ? "no store page is configured" : "not an http or https address";
        Assert.Contains(game.Log.Messages, m => m.StartsWith("Rate: ") && m.Contains(expected));
    }

    [Fact]
    public void The_busy_overlay_shows_the_hosts_text_blocks_the_game_below_and_goes_away()
    {
        var host = AttachWatched();
        androidMethd.showProgress();
        game.Step();
        var overlay = host.Busy();
        Assert.True(overlay.IsShown);
        Assert.Equal("loading...", overlay.Text);
        // The hit lands on a child of the overlay, so its parent is compared. Being hit at a
        // corner point shows that the overlay covers more than its text.
        Assert.Same(game.Root("BusyOverlay"), game.Engine.Ui.HitTest(new System.Numerics.Vector2(20, 20))!.Transform.Parent!.GameObject);

        // One show followed by two dismissals: the extra one must do no harm.
        androidMethd.DisProgress();
        androidMethd.DisProgress();
        game.Step();
        Assert.False(overlay.IsShown);
        // No scene is loaded here, so once the overlay is gone nothing is left to hit.
        Assert.Null(game.Engine.Ui.HitTest(new System.Numerics.Vector2(20, 20)));
    }

    [Fact]
    public void The_other_host_methods_are_logged_and_host_videos_are_never_ready()
    {
        AttachWatched();
        androidMethd.onPurchase("role", 3, 0.99f);
        androidMethd.toWeb("https://example.org/");
        androidMethd.showVideoAsd("unity");
        Assert.False(androidMethd.isAdsReady("unity"));

        // Logged calls are written like source code, with strings quoted and floats marked f, so
        // the argument kinds can be read from the log.
        Assert.Contains("Host onPurchase(\"role\", 3, 0.99f)", game.Log.Messages);
        Assert.Contains("Host toWebView(\"https://example.org/\")", game.Log.Messages);
        Assert.Contains("Host showAds(\"unity\")", game.Log.Messages);
        Assert.Contains(game.Log.Messages, m => m.StartsWith("Host canShowVedioAds(\"unity\") answers 0"));
    }

    /// <summary>
    /// The cases in order: too few arguments, an argument of the wrong type, an int method called
    /// as void, a void method called as int, and an unknown name. Name, argument types and return
    /// type must all match.
    /// </summary>
    [Theory]
    [InlineData("tdEvent", new object[] { "keyrank" }, false)]
    [InlineData("tdEvent", new object[] { "keyrank", 1 }, false)]
    [InlineData("canShowVedioAds", new object[] { "unity" }, false)]
    [InlineData("showToast", new object[] { "hi" }, true)]
    [InlineData("noSuchMethod", new object[0], false)]
    public void A_call_that_matches_no_host_method_is_an_error_and_does_nothing(string method, object[] args, bool returnsInt)
    {
        var host = AttachWatched();
        // A failed int call answers 0 instead of throwing.
        if (returnsInt) Assert.Equal(0, host.CallStaticInt(method, args));
        else host.CallStatic(method, args);
        game.Step();
        AnalyticsWritten();

        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The host has no class-level method " + method));
        Assert.False(File.Exists(AnalyticsFile));
        Assert.Null(game.Root("SystemToast"));
    }

    [Fact]
    public void The_first_host_call_of_a_process_allocates_nothing_on_the_games_thread()
    {
        // FirstUses.Run takes the method by name and returns its result, here the bytes allocated
        // by the call.
        Assert.Equal(0, FirstUses.Run(typeof(DesktopHostTests), nameof(FirstHostCall)));
    }

    // Run on a fresh load: the host is made at start-up, and the first call it gets comes in play (a video's payout).
    private static long FirstHostCall()
    {
        // The method is static, so it builds and disposes its own instance of this test class.
        using var tests = new DesktopHostTests();
        // The game's side of a call, once with no host to take it.
        androidMethd.onEvent("keyRelife", "param,1");
        // Attaching and one step come before the measurement, so the host's set-up cost is not
        // charged to the call.
        tests.AttachWatched();
        tests.game.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        androidMethd.onEvent("adsSuccess_relife", "param,1");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        tests.AnalyticsWritten();
        // A single line shows that the measured event was written and that the earlier one, sent
        // with no host, was not held back for later.
        Assert.Single(File.ReadAllLines(tests.AnalyticsFile));
        return allocated;
    }
}
