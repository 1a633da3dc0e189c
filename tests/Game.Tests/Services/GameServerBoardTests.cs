using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Runs;
using TumbleCrate.Standins;
using TumbleCrate.TimeServer;
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.Game.Tests.Services;

/// <summary>The real game server on loopback, on an SQLite file of its own; its verification runs in real worker processes.</summary>
public sealed class BoardServer : IAsyncDisposable
{
    private readonly TempFolder folder = new();
    private WebApplication? app;

    /// <summary>Starts the server on <paramref name="port"/> (any free port when 0).</summary>
    public async Task<BoardServer> Start(int port = 0)
    {
        app = TimeServerApp.Build(["--urls", $"http://127.0.0.1:{port}", "--Board:Workers", "1", "--Board:SqliteFile", folder.File("board.db"),
            "--Logging:LogLevel:Default", "Warning", "--Board:MaxStaleMilliseconds", "0"]); // the tests write to its store behind its back
        await TimeServerApp.PrepareAsync(app);
        await app.StartAsync();
        return this;
    }

    public string Url => app!.Urls.Single();

    public BoardDatabase Database => app!.Services.GetRequiredService<BoardDatabase>();

    public BoardRanking Board => app!.Services.GetRequiredService<BoardRanking>();

    /// <summary>A free loopback port, for a server that is to come up later where the game already looks for it.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}

/// <summary>One run played by the autopilot to its results, headless, and its record.</summary>
public sealed class PlayedRun
{
    public readonly RunRecord Record;

    public PlayedRun()
    {
        using var h = new GameHarness(5);
        h.Preferences.SetInt("isteach", 1);
        h.LoadGameScene();
        RunRecord? made = null;
        var recorder = new RunRecorder();
        h.Engine.Outside().Runs = recorder;
        recorder.Finished += r => made ??= r;
        var pilot = new Autopilot(PilotSkill.FromLevel(3), 5);
        for (var frame = 0; frame < 60 * 60 * 10 && made is null; frame++)
        {
            pilot.Drive(h.Engine);
            h.Step();
        }
        Record = made ?? throw new InvalidOperationException("The autopilot's run did not end.");
    }
}

/// <summary>The desktop game services with a game server configured: posts of runs, the queue while it is away, refusals, the board screen.</summary>
public sealed class GameServerBoardTests(PlayedRun played) : IClassFixture<PlayedRun>, IDisposable
{
    private const string Board = "tumble_crate_rank";
    private readonly TempFolder folder = new();
    private GameHarness game = new();
    private LocalGameServices client = null!;
    private readonly List<string> watched = new();

    public void Dispose()
    {
        client?.Idle.Wait(TimeSpan.FromSeconds(30));
        game.Dispose();
        folder.Dispose();
    }

    // A launch of the program with the game server at serverUrl.
    private void Start(string serverUrl, params string[] friends)
    {
        game.Settings.DataFolder = folder.Path;
        game.Settings.LeaderboardId = Board;
        game.Settings.GameServicesPlayerName = "Ann";
        game.Settings.GameServerBaseUrl = serverUrl;
        game.Settings.GameServerFriends = friends;
        client = LocalGameServices.Attach(game.Engine);
        client.FirstRetryDelay = TimeSpan.FromMilliseconds(200);
        client.WatchReplay = watched.Add;
    }

    private void Restart(string serverUrl)
    {
        client.Idle.Wait(TimeSpan.FromSeconds(30));
        var preferences = game.Preferences;
        game.Dispose();
        game = new GameHarness(preferences: preferences);
        Start(serverUrl);
    }

    private void Settle() => game.Settle(client, TimeSpan.FromSeconds(60), 100);

    private void SignIn() => game.SignIn(client, TimeSpan.FromSeconds(60), 100);

    private void KeepBestRun(RunRecord record) => RunFiles.Keep(folder.Path, record, game.Engine.Log);

    private bool Logged(LogLevel level, params string[] parts) =>
        game.Log.Entries.Any(e => e.Level == level && parts.All(p => e.Message.Contains(p)));

    private static async Task<BoardRow[]> Top(BoardServer server) => [.. (await server.Board.ReadAsync()).Top(20)];

    [Fact]
    public async Task A_new_best_goes_up_with_its_record_when_the_run_ends_and_the_board_shows_top_ten_own_place_and_friends()
    {
        await using var server = await new BoardServer().Start();
        var friend = Guid.NewGuid().ToString("N");
        Start(server.Url, friend);
        var id = client.ServerPlayerId!;
        game.Preferences.SetInt("isteach", 1);
        // As the host does: the recorder is there before the first map is made.
        var recorder = new RunRecorder();
        game.Services.Runs = recorder;
        game.LoadGameScene();
        SignIn();
        RunRecord? run = null;
        recorder.Finished += r =>
        {
            KeepBestRun(r);
            run ??= r;
        };
        var pilot = new Autopilot(PilotSkill.FromLevel(3), 5);
        for (var frame = 0; frame < 60 * 60 * 10 && run is null; frame++)
        {
            pilot.Drive(game.Engine);
            game.Step();
        }
        Assert.NotNull(run);
        Settle();
        Settle();

        // Posted at the death, the score waited for the record that the results screen made, and then went up.
        Assert.Null(PendingScorePost.Score);
        Assert.Equal([(id, run.Result.Score)], (await Top(server)).Select(r => (r.PlayerId, r.Score)));
        Assert.True(Logged(LogLevel.Information, "on the game server's board, at rank 1"));

        // Ten players above, and a friend below.
        var (salt, hash) = PlayerSecrets.Hash("x");
        var others = Enumerable.Range(1, 10).Select(i => (Id: Guid.NewGuid().ToString("N"), Name: "Top" + i, Score: run.Result.Score + i))
            .Append((Id: friend, Name: "Robin", Score: Math.Max(0, run.Result.Score - 1)));
        foreach (var (other, name, score) in others)
        {
            await server.Database.AddPlayerAsync(new StoredPlayer(other, name, salt, hash), 1);
            await server.Database.AddRunAsync(other, run with { Result = run.Result with { Score = score } }, [0], 1);
        }

        GoogleGameUtils.DoLeaderboardUI();
        Settle();
        var screen = client.LeaderboardScreen!;
        Assert.True(screen.IsShown);
        Assert.Equal($"Ann: rank 11, best {run.Result.Score:N0}", screen.Subtitle);
        var rows = screen.VisibleRows().ToArray();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => ($"{i}", $"Top{11 - i}")).Concat([("", "..."), ("11", "Ann"), ("", "Friends"), ("12", "Robin")]),
            rows.Select(r => (r.Rank, r.Name)));
        Assert.Equal([11], rows.Select((r, i) => (r, i)).Where(x => x.r.Own).Select(x => x.i));
        Assert.All(rows.Where(r => r.Rank.Length > 0), r => Assert.NotNull(r.Watch));

        // Watching the player's own row plays the run the server holds.
        screen.Watch(11);
        Settle();
        Assert.Equal(RunRecordCodec.Write(run), File.ReadAllBytes(Assert.Single(watched)));

        // The next launch is the same player: the id and the secret were kept, and the secret still matches.
        var kept = File.ReadAllText(folder.File(ServerPlayer.FileName));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(ServerPlayer.FileName)));
        Restart(server.Url);
        Assert.Equal(id, client.ServerPlayerId);
        SignIn();
        GoogleGameUtils.DoPostScore(run.Result.Score);
        Settle();
        Assert.Null(PendingScorePost.Score);
        Assert.True(Logged(LogLevel.Information, "on the game server's board, at rank 11"));
        var secret = kept.Split('"').SkipWhile(p => p != "Secret").ElementAt(2);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains(secret));
    }

    [Fact]
    public async Task A_post_while_the_server_is_away_stays_queued_across_launches_and_goes_up_once_it_is_back()
    {
        var port = BoardServer.FreePort();
        var url = $"http://127.0.0.1:{port}";
        Start(url);
        KeepBestRun(played.Record);
        var score = played.Record.Result.Score;
        SignIn();
        GoogleGameUtils.DoPostScore(score);
        Settle();
        Assert.Equal(score, PendingScorePost.Score);
        Assert.True(Logged(LogLevel.Warning, $"The score {score} stays queued for the game server", "sent again in"));

        // Still away at the next launch: the sign-in sends it again, and it stays queued again.
        Restart(url);
        SignIn();
        Settle();
        Assert.Equal(score, PendingScorePost.Score);

        await using var server = await new BoardServer().Start(port);
        for (var i = 0; i < 1000 && PendingScorePost.Score is not null; i++)
        {
            await Task.Delay(10);
            game.Step();
            await client.Idle.WaitAsync(TimeSpan.FromSeconds(30));
        }
        Assert.Null(PendingScorePost.Score);
        Assert.Equal([(client.ServerPlayerId!, score)], (await Top(server)).Select(r => (r.PlayerId, r.Score)));
    }

    [Fact]
    public async Task A_run_the_server_refuses_leaves_the_queue_with_the_reason_in_the_log()
    {
        await using var server = await new BoardServer().Start();
        Start(server.Url);
        var claimed = played.Record.Result.Score + 50;
        KeepBestRun(played.Record with { Result = played.Record.Result with { Score = claimed } });
        SignIn();
        GoogleGameUtils.DoPostScore(claimed);
        Settle();

        Assert.Null(PendingScorePost.Score);
        Assert.True(Logged(LogLevel.Warning, $"The score {claimed} was refused by the game server and leaves the queue", $"the score is {played.Record.Result.Score}"));
        Assert.Empty(await Top(server));

        // The board screen says the player has no place yet.
        GoogleGameUtils.DoLeaderboardUI();
        Settle();
        Assert.Equal("Ann: no score on the board yet", client.LeaderboardScreen!.Subtitle);
        Assert.Equal("No scores on the board yet.", client.LeaderboardScreen.Note);
    }
}
