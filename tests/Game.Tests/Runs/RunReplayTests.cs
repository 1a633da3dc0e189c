using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Runs;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Runs;

/// <summary>
/// The autopilot plays run after run (retrying, reviving with coins and by video) with the desktop's stand-ins
/// of the outside services attached, until every map the game draws has been played; each finished run's record
/// is kept with what the game itself showed for it, and whether its map was made into the objects of a torn-down one.
/// </summary>
public sealed class RecordedRuns
{
    public readonly List<(RunRecord Record, int ShownScore)> Runs = new();
    public readonly HashSet<RunRecord> OnRemadeMaps = new();
    public readonly string[] Maps;

    public RecordedRuns()
    {
        using var h = new GameHarness(12);
        using var folder = new TempFolder();
        h.Settings.DataFolder = folder.Path;
        h.Preferences.SetInt("isteach", 1);
        // Saved progress is read only when a best score was saved: enough coins for one revive with coins.
        h.Preferences.SetInt("maxscore", 0);
        h.Preferences.SetInt("gold", BattleView.RelifePrice);
        DesktopHostActivity.Attach(h.Engine);
        LocalGameServices.Attach(h.Engine);
        SocialNetwork.Attach(DesktopSocialClient.FromSettings(h.Engine));
        h.LoadGameScene();
        var recorder = new RunRecorder();
        h.Engine.Outside().Runs = recorder;
        // A map root that comes back after another was current is an old map's objects made into a new map.
        var current = new List<MapLayer>();
        recorder.Finished += r =>
        {
            Runs.Add((r, Global.Score));
            if (current.IndexOf(current[^1]) < current.Count - 1) OnRemadeMaps.Add(r);
        };
        var pilot = new Autopilot(PilotSkill.FromLevel(4), 12);
        Maps = h.Battle.m_mapPrefabs[..^1];
        for (var frame = 0; frame < 60 * 60 * 20 && !(Maps.All(m => Runs.Any(r => r.Record.Map == m)) && OnRemadeMaps.Count > 0); frame++)
        {
            pilot.Drive(h.Engine);
            h.Step();
            if (Global.m_mapLayer is { } map && (current.Count == 0 || current[^1] != map)) current.Add(map);
        }
    }
}

public sealed class RunReplayTests(RecordedRuns recorded) : IClassFixture<RecordedRuns>
{
    [Fact]
    public void Recorded_runs_of_every_map_replay_to_their_score_coins_revives_and_end()
    {
        Assert.All(recorded.Maps, m => Assert.Contains(recorded.Runs, r => r.Record.Map == m));
        Assert.Contains(recorded.Runs, r => r.Record.Result.GoldRevives > 0);
        Assert.Contains(recorded.Runs, r => r.Record.Result.VideoRevives > 0);
        Assert.Contains(recorded.Runs, r => r.Record.MapWithScene);
        Assert.Contains(recorded.Runs, r => !r.Record.MapWithScene);
        Assert.NotEmpty(recorded.OnRemadeMaps);
        foreach (var (record, shown) in recorded.Runs)
        {
            Assert.Equal(shown, record.Result.Score);
            var verification = RunVerifier.Verify(RunRecordCodec.Write(record));
            Assert.True(verification.Accepted, $"{record.Map}, score {shown}: {verification.Reason}");
            Assert.Equal(record.Result, verification.Replayed);
            Assert.NotEqual(DeathCause.None, record.Result.Cause);
        }
    }

    public static TheoryData<string, string> Tamperings => new()
    {
        { "score", "the score is" },
        { "coins", "the coins picked up are" },
        { "cause", "the run ended by" },
        { "an event moved", "" },
        { "the map's start", "another start" },
        { "version", "game version" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_record_whose_claim_or_input_was_changed_is_refused_with_the_reason(string change, string reason)
    {
        var (record, _) = recorded.Runs.OrderByDescending(r => r.Record.Result.Score).First();
        var r = record.Result;
        var events = record.Events.ToArray();
        var tampered = change switch
        {
            "score" => record with { Result = r with { Score = r.Score + 1 } },
            "coins" => record with { Result = r with { Coins = r.Coins + 5 } },
            "cause" => record with { Result = r with { Cause = r.Cause == DeathCause.Trap ? DeathCause.Water : DeathCause.Trap } },
            "an event moved" => record with { Events = Moved(events) },
            "the map's start" => record with { Map = recorded.Maps.First(m => m != record.Map) },
            _ => record with { GameVersion = "0.0-other" },
        };
        var verification = RunVerifier.Verify(RunRecordCodec.Write(tampered));
        Assert.False(verification.Accepted);
        Assert.Contains(reason, verification.Reason);
    }

    // A steering press held 20 steps longer: the run goes elsewhere.
    private static RunEvent[] Moved(RunEvent[] events)
    {
        var i = Array.FindIndex(events, e => e.Event.Kind == HostEventKind.PointerUp && e.Frame > 600);
        var moved = (RunEvent[])events.Clone();
        moved[i] = moved[i] with { Frame = moved[i].Frame + 20 };
        return moved.OrderBy(e => e.Frame).ToArray();
    }

    [Fact]
    public void A_record_reads_back_as_written_and_damaged_bytes_are_refused_as_such()
    {
        var (record, _) = recorded.Runs[0];
        var bytes = RunRecordCodec.Write(record);
        var back = RunRecordCodec.Read(bytes);
        Assert.Equal(record.Events, back.Events);
        Assert.Equal(record with { Events = back.Events }, back);

        for (var cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<RunRecordFormatException>(() => RunRecordCodec.Read(bytes.AsSpan(0, cut)));
        Assert.Throws<RunRecordFormatException>(() => RunRecordCodec.Read([.. bytes, 0]));
        var otherFormat = (byte[])bytes.Clone();
        otherFormat[4] = 9;
        Assert.Contains("format 9 is unknown", Assert.Throws<RunRecordFormatException>(() => RunRecordCodec.Read(otherFormat)).Message);
        var notARecord = (byte[])bytes.Clone();
        notARecord[0] = (byte)'X';
        Assert.Throws<RunRecordFormatException>(() => RunRecordCodec.Read(notARecord));
        // Every single flipped byte is refused or reads as some record: never another exception.
        var random = new Random(5);
        for (var i = 0; i < 2000; i++)
        {
            var damaged = (byte[])bytes.Clone();
            damaged[random.Next(damaged.Length)] ^= (byte)random.Next(1, 256);
            try { RunRecordCodec.Read(damaged); }
            catch (RunRecordFormatException) { }
        }
    }
}
