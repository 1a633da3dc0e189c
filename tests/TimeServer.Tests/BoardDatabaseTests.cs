/*
 * Runs the same checks of BoardDatabase against each kind of store that BoardStores offers. Each
 * test takes a fresh database and must migrate it before adding players, and a player must exist
 * before runs are added under its id. The first test builds a board of known scores and times and
 * reads it back through every ranking query; the second covers player identity and stored names.
 */
using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.TimeServer.Tests;

public sealed class BoardDatabaseTests(BoardStores stores) : IClassFixture<BoardStores>
{
    /// <summary>
    /// Only the claimed score changes, so the run no longer matches its own result; the database
    /// stores it without replaying it.
    /// </summary>
    private static RunRecord Scored(int score) => RecordedRun.Make() with { Result = RecordedRun.Make().Result with { Score = score } };

    private static string Id(int n) => n.ToString("x32");

    private static async Task Player(BoardDatabase db, int n, params (int Score, long At)[] runs)
    {
        var (salt, hash) = PlayerSecrets.Hash("s");
        await db.AddPlayerAsync(new StoredPlayer(Id(n), "P" + n, salt, hash), 0);
        foreach (var (score, at) in runs) await db.AddRunAsync(Id(n), Scored(score), [1, 2, 3], at);
    }

    [Theory]
    [MemberData(nameof(BoardStores.Kinds), MemberType = typeof(BoardStores))]
    public async Task Migrations_run_once_and_the_board_ranks_bests_ties_by_who_got_there_first(string kind)
    {
        var db = stores.Fresh(kind);
        // MigrateAsync returns the version it found: 0 on an empty store, then the current one on
        // the second call.
        Assert.Equal(0, await db.MigrateAsync());
        Assert.Equal(db.SchemaVersion, await db.MigrateAsync());

        await Player(db, 1, (50, 10), (80, 20), (60, 30)); // the best only rises
        await Player(db, 2, (80, 15));                      // the same score, earlier: ahead
        await Player(db, 3, (10, 5));
        await Player(db, 4);                                // no run: not on the board
        // Players 5 to 11 score 105 to 111 and fill ranks 7 up to 1, which leaves ranks 8, 9 and
        // 10 to players 2, 1 and 3.
        for (var n = 5; n < 12; n++) await Player(db, n, (100 + n, n));

        var top = await db.TopAsync(3);
        Assert.Equal([(1L, Id(11), 111), (2, Id(10), 110), (3, Id(9), 109)], top.Select(r => (r.Rank, r.PlayerId, r.Score)));
        var all = await db.TopAsync(100);
        Assert.Equal([Id(2), Id(1), Id(3)], all.Skip(7).Select(r => r.PlayerId));
        Assert.Equal(80, all.Single(r => r.PlayerId == Id(1)).Score);

        var around = await db.AroundAsync(Id(1), 1);
        Assert.Equal([(8L, Id(2)), (9, Id(1)), (10, Id(3))], around.Select(r => (r.Rank, r.PlayerId)));
        // The leader has nobody above, so a reach of 2 gives ranks 1 to 3; the window is cut, not
        // shifted.
        Assert.Equal([1L, 2, 3], (await db.AroundAsync(Id(11), 2)).Select(r => r.Rank));
        Assert.Empty(await db.AroundAsync(Id(4), 3));

        // The repeated id gives one row, the player without a run and the unknown id give none,
        // and rows come back by rank, not in the order asked.
        var among = await db.AmongAsync([Id(3), Id(4), Id(1), Id(3), Id(99)]);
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
        // The refused second add must leave the first player's name and secret hash in place, as
        // the lookup below shows.
        Assert.False(await db.AddPlayerAsync(new StoredPlayer(Id(1), "Bob", salt, hash), 0));
        var stored = await db.FindPlayerAsync(Id(1));
        Assert.Equal("Ann'); DROP TABLE players;--", stored!.Name);
        Assert.True(PlayerSecrets.Matches(stored, "secret"));
        Assert.False(PlayerSecrets.Matches(stored, "secreT"));
    }
}
