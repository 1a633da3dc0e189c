/*
 * Checks the leaderboard's storage and the in-memory ranking over it, with each test run once on
 * SQLite and once on PostgreSQL. A test takes a fresh database from the shared BoardStores,
 * migrates it before anything else, writes players and runs straight into it, then reads the board
 * through a BoardRanking. Because the writes go past the ranking, a change shows after a refresh,
 * or on a read once the ranking's copy is older than its bound. Expected orders rest on score,
 * then time, then id.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.TimeServer.Tests;

public sealed class BoardDatabaseTests(BoardStores stores) : IClassFixture<BoardStores>
{
    private static RunRecord Scored(int score) => RecordedRun.Make() with { Result = RecordedRun.Make().Result with { Score = score } };

    /// <summary>
    /// Pads to 32 lowercase hex digits, so ids sort as text in the order of their numbers; the tie
    /// between players 20 and 21 relies on it.
    /// </summary>
    private static string Id(int n) => n.ToString("x32");

    /// <summary>
    /// Adds the player before the runs, which are stored in the order given. With no runs the
    /// player exists in the store but has no place on the board.
    /// </summary>
    private static async Task Player(BoardDatabase db, int n, params (int Score, long At)[] runs)
    {
        var (salt, hash) = PlayerSecrets.Hash("s");
        await db.AddPlayerAsync(new StoredPlayer(Id(n), "P" + n, salt, hash), 0);
        foreach (var (score, at) in runs) await db.AddRunAsync(Id(n), Scored(score), [1, 2, 3], at);
    }

    /// <summary>
    /// Each call makes a ranking with its own copy of the board, so two of them over one database
    /// stand for two servers.
    /// </summary>
    private static BoardRanking Ranking(BoardDatabase db, int maxStaleMilliseconds = 200) =>
        new(db, new BoardLimits { MaxStaleMilliseconds = maxStaleMilliseconds }, NullLogger<BoardRanking>.Instance);

    /// <summary>The board read whole from the store by a server that has not read it before.</summary>
    private static Task<BoardSnapshot> ReadWhole(BoardDatabase db) => Ranking(db).RefreshAsync();

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task Migrations_run_once_and_the_board_ranks_bests_ties_by_who_got_there_first(string kind)
    {
        var db = stores.Fresh(kind);
        // MigrateAsync returns the version it found: 0 on an empty database, then the current
        // version, which shows that the first call's work was recorded.
        Assert.Equal(0, await db.MigrateAsync());
        Assert.Equal(db.SchemaVersion, await db.MigrateAsync());

        await Player(db, 1, (50, 10), (80, 20), (60, 30)); // the best only rises
        await Player(db, 2, (80, 15));                      // the same score, earlier: ahead
        await Player(db, 3, (10, 5));
        await Player(db, 4);                                // no run: not on the board
        // Players 5 to 11 score 105 to 111 and fill ranks 7 up to 1, so the two tied at 80 take
        // ranks 8 and 9.
        for (var n = 5; n < 12; n++) await Player(db, n, (100 + n, n));

        var board = await ReadWhole(db);
        var top = board.Top(3);
        Assert.Equal([(1L, Id(11), 111), (2, Id(10), 110), (3, Id(9), 109)], top.Select(r => (r.Rank, r.PlayerId, r.Score)));
        var all = board.Top(100);
        // Past those seven come player 2 (80 at time 15), player 1 (80 at time 20) and player 3
        // (10).
        Assert.Equal([Id(2), Id(1), Id(3)], all.Skip(7).Select(r => r.PlayerId));
        Assert.Equal(80, all.Single(r => r.PlayerId == Id(1)).Score);

        var around = board.Around(Id(1), 1);
        Assert.Equal([(8L, Id(2)), (9, Id(1)), (10, Id(3))], around.Select(r => (r.Rank, r.PlayerId)));
        Assert.Equal([1L, 2, 3], board.Around(Id(11), 2).Select(r => r.Rank));
        Assert.Empty(board.Around(Id(4), 3));

        // The ids come out of order, one twice, one without a run and one unknown; the answer is
        // in rank order, with one row for the repeated id and none for the last two.
        var among = board.Among([Id(3), Id(4), Id(1), Id(3), Id(99)]);
        Assert.Equal([(9L, Id(1)), (10, Id(3))], among.Select(r => (r.Rank, r.PlayerId)));
        Assert.Equal([1, 2, 3], await db.RunRecordAsync(all[0].RunId));
        Assert.Null(await db.RunRecordAsync(-1));
    }

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task A_taken_id_is_not_taken_again_and_names_reach_the_store_as_data(string kind)
    {
        var db = stores.Fresh(kind);
        await db.MigrateAsync();
        var (salt, hash) = PlayerSecrets.Hash("secret");
        Assert.True(await db.AddPlayerAsync(new StoredPlayer(Id(1), "Ann'); DROP TABLE players;--", salt, hash), 0));
        // The second add must also leave the stored row alone, which the name read back next
        // confirms.
        Assert.False(await db.AddPlayerAsync(new StoredPlayer(Id(1), "Bob", salt, hash), 0));
        var stored = await db.FindPlayerAsync(Id(1));
        Assert.Equal("Ann'); DROP TABLE players;--", stored!.Name);
        Assert.True(PlayerSecrets.Matches(stored, "secret"));
        Assert.False(PlayerSecrets.Matches(stored, "secreT"));
    }

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task A_board_caught_up_change_by_change_is_the_board_read_whole(string kind)
    {
        var db = stores.Fresh(kind);
        await db.MigrateAsync();
        var kept = Ranking(db);
        Assert.Equal(0, (await kept.RefreshAsync()).Count);
        // The order matters: each step builds on the scores left by those before it.
        var steps = new Func<Task>[]
        {
            async () => { for (var n = 1; n <= 6; n++) await Player(db, n, (10 * n, n)); },
            () => Player(db, 7, (30, 7)),                                      // a tie with an earlier score: behind it
            () => db.AddRunAsync(Id(1), Scored(55), [1], 100),                 // the last rises to the middle
            () => db.AddRunAsync(Id(6), Scored(5), [1], 101),                  // a lower run moves nothing
            () => db.RenameAsync(Id(3), "Renamed"),
            async () => { await Player(db, 21, (40, 4)); await Player(db, 20, (40, 4)); }, // the same score at the same time: by id
            () => db.AddRunAsync(Id(2), Scored(70), [1], 102),                 // up to the top
        };
        foreach (var step in steps)
        {
            await step();
            var caughtUp = await kept.RefreshAsync();
            // A new ranking has no earlier copy to build on, so its board is the reference for the
            // one that was caught up.
            var whole = await ReadWhole(db);
            Assert.Equal(whole.Top(100), caughtUp.Top(100));
            Assert.Equal(whole.Version, caughtUp.Version);
        }

        var board = await kept.RefreshAsync();
        // Scores are now 70, 60, 55 and 50 for players 2, 6, 1 and 5. Players 4, 20 and 21 tie at
        // 40 and at time 4, so id decides; players 3 and 7 tie at 30, with times 3 and 7.
        Assert.Equal([Id(2), Id(6), Id(1), Id(5), Id(4), Id(20), Id(21), Id(3), Id(7)], board.Top(100).Select(r => r.PlayerId));
        Assert.Equal("Renamed", board.Place(Id(3))!.Name);
        Assert.Equal((1L, 70), (board.Place(Id(2))!.Rank, board.Place(Id(2))!.Score));
        Assert.Null(board.Place(Id(99)));
        // Around at the edges: the rows there are, no more; a count past the board is the whole board.
        Assert.Equal([1L, 2, 3], board.Around(Id(2), 2).Select(r => r.Rank));
        // Player 7 is last at rank 9, so there are rows above it but none below.
        Assert.Equal([7L, 8, 9], board.Around(Id(7), 2).Select(r => r.Rank));
        Assert.Equal([3L], board.Around(Id(1), 0).Select(r => r.Rank));
        Assert.Equal(Enumerable.Range(1, 9).Select(i => (long)i), board.Around(Id(5), 50).Select(r => r.Rank));
        Assert.Equal([(1L, Id(2)), (2, Id(6))], board.Top(2).Select(r => (r.Rank, r.PlayerId)));
        Assert.Empty(board.Among([]));
    }

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task Reads_are_answered_from_memory_and_show_what_another_server_wrote_once_the_board_is_older_than_its_bound(string kind)
    {
        var db = stores.Fresh(kind);
        await db.MigrateAsync();
        await Player(db, 1, (10, 1));
        var slow = Ranking(db, maxStaleMilliseconds: 600_000);
        var quick = Ranking(db, maxStaleMilliseconds: 300);
        // Both copies are loaded while the store holds one player, so a second row later can come
        // only from a new read of the store.
        Assert.Equal(1, (await slow.ReadAsync()).Count);
        Assert.Equal(1, (await quick.ReadAsync()).Count);

        await Player(db, 2, (20, 2)); // another server's accepted run
        // Started after the write, so once 300 ms have passed here, the copy that quick read
        // before the write is past its bound.
        var written = Stopwatch.StartNew();
        Assert.Equal(1, (await slow.ReadAsync()).Count); // the board it read a moment ago, not the store
        while (written.ElapsedMilliseconds <= 300) await Task.Delay(10);
        Assert.Equal([Id(2), Id(1)], (await quick.ReadAsync()).Top(10).Select(r => r.PlayerId));
        // An explicit refresh catches up whatever the copy's age, so the ten-minute bound does not
        // hold it back.
        Assert.Equal([Id(2), Id(1)], (await slow.RefreshAsync()).Top(10).Select(r => r.PlayerId));
    }
}
