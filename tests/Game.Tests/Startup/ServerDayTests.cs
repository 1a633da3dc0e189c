/*
 * Checks how the day number is fetched at start-up, read and stored. Launch points the game at a
 * server, saves progress for day 736 with 5 ads and spawns the camera, which sends the request.
 * The tests then step frames until the reply or a warning arrives, since the answer comes in while
 * the game runs. A new day resets the ad count and saves once; a bad answer must leave everything
 * as it was and log a single warning. Other tests call MainCamera.onServerTime directly or use the
 * local clock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.TimeServer;

namespace TumbleCrate.Game.Tests.Startup;

/// <summary>The day check at start-up, over real HTTP to loopback servers.</summary>
public sealed class ServerDayTests(ScriptedHttpServer server) : IClassFixture<ScriptedHttpServer>, IDisposable
{
    private const int StoredDay = 736;
    private const int StoredAds = 5;

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Includes errors, so the tests that expect exactly one entry also notice anything worse.
    /// </summary>
    private IEnumerable<string> Warnings => h.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// The address and the progress must be in place before the camera is spawned, because that is
    /// when both are read. Without saved progress the day would not be asked for at all.
    /// </summary>
    private void Launch(string baseUrl, TimeSpan? timeout = null)
    {
        StartupScene.UseTimeServer(h, baseUrl, timeout);
        StartupScene.SaveProgress(h, StoredDay, StoredAds);
        StartupScene.SpawnCamera(h);
    }

    /// <summary>
    /// Checks the store as well as the fields in memory, and that no save took place.
    /// </summary>
    private void AssertDayUnchanged()
    {
        Assert.Equal((StoredDay, StoredAds), (Global.m_curDay, Global.m_adsCount));
        Assert.Equal(0, h.Preferences.SaveCount);
        Assert.Equal(StoredDay, h.Preferences.GetInt("m_curDay"));
    }

    [Fact]
    public async Task A_new_day_from_the_time_server_restarts_the_video_count_and_is_saved()
    {
        // The server is fixed to 737, one past the stored day, so the reply counts as a new day
        // whenever the test runs.
        await using var timeServer = TimeServerApp.Build(["--urls", "http://127.0.0.1:0", "--fixed-day", "737"]);
        await timeServer.StartAsync();

        Launch(timeServer.Urls.Single());
        h.StepUntil(() => Global.m_curDay != StoredDay, "the day reply");

        Assert.Equal((737, 0), (Global.m_curDay, Global.m_adsCount));
        // Day and ad count go out in one save, not one each.
        Assert.Equal(1, h.Preferences.SaveCount);
        Assert.Equal((737, 0), (h.Preferences.GetInt("m_curDay"), h.Preferences.GetInt("adscount")));
        Assert.Empty(Warnings);
        await timeServer.StopAsync();
    }

    [Fact]
    public void The_same_day_again_changes_nothing()
    {
        Global.m_curDay = 736;
        Global.m_adsCount = 7;

        // The first reply moves 736 to 737, clears the 7 ads and saves. The count is then set to
        // 3, and the same reply again must neither clear it nor save a second time.
        MainCamera.onServerTime("1,2,737,x", NullLogger.Instance);
        Global.m_adsCount = 3;
        MainCamera.onServerTime("1,2,737,x", NullLogger.Instance);

        Assert.Equal((737, 3), (Global.m_curDay, Global.m_adsCount));
        Assert.Equal(1, h.Preferences.SaveCount);
    }

    /// <summary>
    /// Spaces and a line break around the number are accepted, and whatever follows the third field
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData("1,2,737")]
    [InlineData("1,2,737\n")]
    [InlineData("1,2, 737 ,extra,fields")]
    public void The_third_field_is_the_day(string reply)
    {
        MainCamera.onServerTime(reply, NullLogger.Instance);

        Assert.Equal(737, Global.m_curDay);
    }

    /// <summary>
    /// Both values parse as 32-bit integers, so it is the range check that has to refuse them.
    /// </summary>
    [Theory]
    [InlineData("1,2,-5,x")]
    [InlineData("1,2,2147483647,x")]
    public void A_day_outside_the_calendar_is_refused_and_logged(string reply)
    {
        Global.m_curDay = 736;
        Global.m_adsCount = 7;
        // Given the engine's log instead of the null logger, because the warning is looked up
        // there.
        MainCamera.onServerTime(reply, h.Engine.Log);
        Assert.Equal((736, 7), (Global.m_curDay, Global.m_adsCount));
        Assert.Equal(0, h.Preferences.SaveCount);
        Assert.Contains(Warnings, w => w.Contains("outside 0 to"));
    }

    private const string NoDay = "no day number";

    /// <summary>
    /// Each row names the answer, produces it and gives a part of the expected warning. The two
    /// error statuses carry a valid body, so the status alone must cause the refusal. Hex 2E1 would
    /// be 737 and 99999999999 does not fit 32 bits; neither may be taken as a day.
    /// </summary>
    public static TheoryData<string, Func<HttpContext, CancellationToken, Task>, string> BadAnswers => new()
    {
        { "error status", (c, _) => Status(c, StatusCodes.Status500InternalServerError, "1,2,737,x"), "answered 500" },
        { "not found", (c, _) => Status(c, StatusCodes.Status404NotFound, "1,2,737,x"), "answered 404" },
        { "garbage", (c, t) => c.Response.WriteAsync("<html>no time here</html>", t), NoDay },
        { "empty body", (_, _) => Task.CompletedTask, NoDay },
        { "two fields", (c, t) => c.Response.WriteAsync("1766361600,2025-12-22T00:00:00Z", t), NoDay },
        { "day with a fraction", (c, t) => c.Response.WriteAsync("1,2,737.5,x", t), NoDay },
        { "day in hex", (c, t) => c.Response.WriteAsync("1,2,0x2E1,x", t), NoDay },
        { "day past 32 bits", (c, t) => c.Response.WriteAsync("1,2,99999999999,x", t), NoDay },
        { "empty day", (c, t) => c.Response.WriteAsync("1,2,,x", t), NoDay },
        { "oversized, declared", Declared, "longer than 4096 bytes" },
        { "oversized, streamed", Streamed, "longer than 4096 bytes" },
        { "redirect to a file", (c, _) => Redirect(c, "file:///etc/hostname"), "the day is unchanged" },
        { "redirect to nowhere", (c, _) => Redirect(c, "http://[::1"), "the day is unchanged" },
    };

    private static Task Redirect(HttpContext c, string to)
    {
        c.Response.StatusCode = StatusCodes.Status302Found;
        c.Response.Headers.Location = to;
        return Task.CompletedTask;
    }

    // Far beyond any answer's time on a busy machine: only the answer decides what is logged.
    private static readonly TimeSpan Patient = TimeSpan.FromMinutes(2);

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_failed_or_malformed_answer_changes_nothing_and_is_logged_once(string answer, Func<HttpContext, CancellationToken, Task> reply, string logged)
    {
        // The server is shared by the tests of this class, so a test that uses it sets its own
        // reply before launching.
        server.Reply = reply;

        Launch(server.BaseUrl, timeout: Patient);
        h.StepUntil(() => Warnings.Any(), $"the warning about the {answer}", Patient.TotalSeconds);
        // A few more frames, so that a second warning or a late change would be caught.
        h.Step(3);

        AssertDayUnchanged();
        Assert.Contains(logged, Assert.Single(Warnings));
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_timeout_and_logged_once()
    {
        // Waits until the token is cancelled, which happens when the client gives up or the server
        // shuts down.
        server.Reply = (_, t) => Task.Delay(Timeout.Infinite, t);

        Launch(server.BaseUrl, timeout: TimeSpan.FromMilliseconds(300));
        h.StepUntil(() => Warnings.Any(), "the warning about the silent server");
        h.Step(3);

        AssertDayUnchanged();
        Assert.Contains("did not answer within", Assert.Single(Warnings));
    }

    [Fact]
    public void A_refused_connection_changes_nothing_and_is_logged_once()
    {
        Launch($"http://127.0.0.1:{ClosedPort()}");
        h.StepUntil(() => Warnings.Any(), "the warning about the refused connection");
        h.Step(3);

        AssertDayUnchanged();
        Assert.Contains("could not be reached", Assert.Single(Warnings));
    }

    /// <summary>
    /// A blank address is a valid setup and logs nothing, unlike the unusable addresses further
    /// down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_an_address_the_day_comes_from_the_local_clock(string address)
    {
        Launch(address);
        h.Step(2);

        var today = LocalDayClock.DayNumber(DateTimeOffset.Now);
        // The stored day 736 lies about two years after 1970, so today is a new day and the 5 ads
        // drop to 0.
        Assert.Equal((today, 0), (Global.m_curDay, Global.m_adsCount));
        Assert.Equal((today, 0), (h.Preferences.GetInt("m_curDay"), h.Preferences.GetInt("adscount")));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The last two rows are one second apart on the wall clock but over 26 hours apart in real
    /// time, and still count as neighbouring days.
    /// </summary>
    [Theory]
    // Local midnight starts a new day whatever the offset from UTC; the day number is the server's count of days.
    [InlineData("1970-01-01T00:00:00+00:00", 0)]
    [InlineData("2026-12-24T23:59:59+14:00", 20811)]
    [InlineData("2026-12-25T00:00:00-12:00", 20812)]
    public void The_local_clock_counts_local_calendar_days_from_1970(string now, int day)
    {
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(day, LocalDayClock.DayNumber(at));
        string? reply = null;
        new LocalDayClock(h.Engine.MainThread, new FixedClock(at)).RequestServerTime(r => reply = r);
        // The reply may not come from within the call; it is queued for the main thread and
        // arrives with the next step, just as a server's reply does.
        Assert.Null(reply);
        h.Step();
        MainCamera.onServerTime(reply!, NullLogger.Instance);
        Assert.Equal(day, Global.m_curDay);
    }

    /// <summary>
    /// Supplies the moment in UTC and a zone with the same offset, so that the local time worked
    /// out from the two is the given time again.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.CreateCustomTimeZone("fixed", now.Offset, "fixed", "fixed");
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/day.txt?key=secret")]
    [InlineData("not an address?key=secret")]
    public void Without_a_usable_address_nothing_is_sent_and_that_is_logged_once(string address)
    {
        Launch(address);
        h.Step(3);

        AssertDayUnchanged();
        // The warning must not repeat the query part of the address, where a key could stand.
        Assert.DoesNotContain("secret", Assert.Single(Warnings));
        // No work may be left waiting for the main thread.
        Assert.Equal(0, h.Engine.MainThread.Pending);
    }

    private static Task Status(HttpContext c, int status, string body)
    {
        c.Response.StatusCode = status;
        return c.Response.WriteAsync(body);
    }

    // The length up front: refused before reading.
    private static Task Declared(HttpContext c, CancellationToken t)
    {
        // 8 + 5000 = 5008 bytes, over the limit of 4096. The body starts with a valid day, so only
        // its length can cause the refusal.
        var body = Encoding.ASCII.GetBytes("1,2,737," + new string('x', 5000));
        c.Response.ContentLength = body.Length;
        return c.Response.Body.WriteAsync(body, t).AsTask();
    }

    // No length up front: the cap has to hold while reading.
    private static async Task Streamed(HttpContext c, CancellationToken t)
    {
        var chunk = Encoding.ASCII.GetBytes("1,2,737," + new string('x', 1000));
        // Eight chunks of 1008 bytes make 8064; the fifth brings the total to 5040 and crosses the
        // limit. Flushing each chunk sends it at once.
        for (var i = 0; i < 8; i++)
        {
            await c.Response.Body.WriteAsync(chunk, t);
            await c.Response.Body.FlushAsync(t);
        }
    }

    /// <summary>
    /// Lets the system pick a free port and releases it again, so that nothing listens there and a
    /// connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
