/*
 * Feeds random and damaged replies to the reader of the time server's answer, first by calling
 * MainCamera.onServerTime directly and then over HTTP into a running scene. DayIn works out by its
 * own rules which day a reply carries, if any, and the tests compare that with what became of
 * Global.m_curDay, Global.m_adsCount and the save count. Global is static, so each round puts the
 * stored day and ads count back before the reply arrives. The random sources have fixed seeds, so
 * a failing reply comes up again on the next run.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Game.Tests.Startup;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>The time server's reply meeting garbage: a day is taken only from a whole number in the third field.</summary>
public sealed partial class ServerReplyGarbageTests(ScriptedHttpServer server) : IClassFixture<ScriptedHttpServer>, IDisposable
{
    /// <summary>
    /// One below the 737 in the sound reply that Reply damages, so a copy whose third field
    /// survives counts as a new day.
    /// </summary>
    private const int StoredDay = 736;
    private const int StoredAds = 5;

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    // The day a reply carries, worked out apart from the reader: the third comma-separated field, an optional sign
    // and ASCII digits between ASCII blanks (and, as .NET reads numbers, trailing NULs), from 0 to the last calendar day.
    [GeneratedRegex(@"^[^,]*,[^,]*,[\t\n\v\f\r ]*([+-]?[0-9]+)[\t\n\v\f\r \0]*(,|$)")]
    private static partial Regex DayField();

    /// <summary>
    /// BigInteger takes a digit run of whatever length the garbage holds: 99999999999 does not fit
    /// an int, yet it ends in null through the range check instead of an overflow.
    /// </summary>
    private static int? DayIn(string reply)
    {
        var m = DayField().Match(reply);
        if (!m.Success) return null;
        var n = BigInteger.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        return n >= 0 && n <= Global.MaxDay ? (int)n : null;
    }

    /// <summary>
    /// The second shape has commas stripped from its first two fields so that the number stays
    /// third; it runs from -5 to 4999, which gives refused days as well as accepted ones. The last
    /// shape has zero to five fields, so the third is often absent.
    /// </summary>
    private static string Reply(Random random) => random.Next(4) switch
    {
        0 => Garbage.Text(random, 60),
        1 => $"{Garbage.Text(random, 8).Replace(",", "")},{Garbage.Text(random, 8).Replace(",", "")},{random.Next(-5, 5000)}{(random.Next(2) == 0 ? "" : "," + Garbage.Text(random, 8))}",
        2 => Garbage.Damage(random, "1766361600,2025-12-22T00:00:00Z,737,Monday"),
        _ => string.Join(",", Enumerable.Range(0, random.Next(6)).Select(_ => Garbage.Text(random, 6))),
    };

    [Fact]
    public void A_garbage_reply_changes_nothing_and_a_day_comes_only_from_a_whole_third_field()
    {
        var random = new Random(17);
        for (var i = 0; i < 2000; i++)
        {
            var reply = Reply(random);
            (Global.m_curDay, Global.m_adsCount) = (StoredDay, StoredAds);
            // One harness serves all 2000 rounds, so only the difference in saves says something
            // about this reply.
            var saves = h.Preferences.SaveCount;

            MainCamera.onServerTime(reply, NullLogger.Instance);

            var day = DayIn(reply);
            // A reply that repeats the stored day, 736, is treated like garbage: the ads count
            // stays at 5 and nothing is saved.
            if (day is null || day == StoredDay)
            {
                Assert.True((StoredDay, StoredAds) == (Global.m_curDay, Global.m_adsCount), $"'{reply}' should change nothing");
                Assert.Equal(saves, h.Preferences.SaveCount);
            }
            else
            {
                // Any other valid day, earlier or later, is taken over, sets the ads count to 0
                // and is saved exactly once.
                Assert.True((day.Value, 0) == (Global.m_curDay, Global.m_adsCount), $"'{reply}' carries the day {day}");
                Assert.Equal(saves + 1, h.Preferences.SaveCount);
            }
        }
    }

    [Fact]
    public void Garbage_bytes_over_http_change_nothing_and_are_reported_as_warnings()
    {
        var random = new Random(23);
        for (var i = 0; i < 12; i++)
        {
            var body = Garbage.Bytes(random, 3000);
            // Bytes that happen to read as a day are not garbage.
            if (DayIn(Encoding.UTF8.GetString(body)) is not null) continue;
            server.Reply = (c, t) => c.Response.Body.WriteAsync(body, t).AsTask();
            // Each body gets its own harness, so the warning awaited below belongs to this body
            // and the expected save count is plainly 0.
            using var game = new GameHarness(i);
            StartupScene.UseTimeServer(game, server.BaseUrl);
            StartupScene.SaveProgress(game, StoredDay, StoredAds);
            StartupScene.SpawnCamera(game);

            // The reply comes over real HTTP after some unknown number of steps; the warning marks
            // the moment it was handled, and before that an unchanged state would prove nothing.
            game.StepUntil(() => game.Log.Entries.Any(e => e.Level >= LogLevel.Warning), "the warning about the garbage");

            Assert.Equal((StoredDay, StoredAds), (Global.m_curDay, Global.m_adsCount));
            Assert.Equal(0, game.Preferences.SaveCount);
            Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Error);
        }
    }
}
