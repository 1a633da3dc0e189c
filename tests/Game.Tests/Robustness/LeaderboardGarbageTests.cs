/*
 * Feeds the SQLite leaderboard store broken files and odd rows, then makes every call a game would
 * make on it. One test overwrites the file with random or damaged bytes, the other builds a valid
 * database by hand and spoils it with one SQL statement. Both go through UseEverything, where a
 * thrown exception is the failure, and then look at what is left in the temporary folder. SQLite's
 * connection pools are shared by the process, so they are cleared before files are deleted.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TumbleCrate.Game.Tests.Harness;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests.Robustness;

/// <summary>
/// The desktop leaderboard's SQLite file meeting garbage: bytes that are no database, a damaged database, and a
/// database whose rows hold what the game never wrote. No call throws; each answers with the scores or with its
/// "failed" value, and a file set aside is kept byte for byte.
/// </summary>
public sealed class LeaderboardGarbageTests : IDisposable
{
    private const string Board = "tumble_crate_rank";
    private static readonly LocalPlayer Ann = new("Ann");
    private static readonly ScoreQuery Top = new(Board, ScoreStart.TopScores, ScoreCollection.Public, 10);
    private static readonly ScoreQuery AroundMe = new(Board, ScoreStart.PlayerCentered, ScoreCollection.Public, 5);

    private readonly TempFolder folder = new();
    private readonly LogSink log = new();
    /// <summary>
    /// Built in the constructor, because a field initialiser cannot refer to the log field.
    /// </summary>
    private readonly ILoggerFactory loggers;

    public LeaderboardGarbageTests() => loggers = LoggerFactory.Create(b => b.AddProvider(log));

    public void Dispose()
    {
        loggers.Dispose();
        // Pooled connections keep the database file open, which can stop the folder from being
        // deleted on Windows, so the pools go first.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private string DatabaseFile => folder.File("games.db");

    /// <summary>
    /// Each call makes a new store over the same path, so it meets whatever the test last wrote
    /// there.
    /// </summary>
    private GameServicesStore Store() => new(DatabaseFile, loggers.CreateLogger("store"), busyTimeoutSeconds: 1);

    private byte[] GoodDatabase()
    {
        var store = Store();
        // Scores run from 0 to 273 in steps of 7. Ann's 123 falls between p17 with 119 and p18
        // with 126, so the query centred on her has neighbours on both sides.
        for (var i = 0; i < 40; i++) Assert.True(store.SubmitScore(Board, new LocalPlayer("p" + i), i * 7));
        Assert.True(store.SubmitScore(Board, Ann, 123));
        return File.ReadAllBytes(DatabaseFile);
    }

    // Every call of the leaderboard; each must answer, whatever the file holds.
    private void UseEverything(GameServicesStore store)
    {
        var top = store.ReadScores(Top, Ann.Id);
        // Null is the failed answer and is accepted; a list of scores may be short but must not
        // exceed the ten rows asked for.
        if (top is not null) Assert.True(top.Rows.Count <= Top.RowCount);
        store.ReadScores(AroundMe, Ann.Id);
        store.ReadProfiles([Ann.Id, "p3", "nobody"]);
        store.ReadAchievements(Ann.Id);
        store.ListSavedGames(Ann.Id, 5);
        // The write comes last, so that the reads above meet the file before a score is submitted
        // to it.
        store.SubmitScore(Board, Ann, 500);
    }

    private void Reset()
    {
        SqliteConnection.ClearAllPools();
        // Removes files set aside and journals as well as the database, so each round finds only
        // what it produced itself.
        foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
    }

    public static TheoryData<string> Kinds => new() { "random bytes", "damaged database" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_garbage_file_never_throws_and_a_file_set_aside_is_kept_whole(string kind)
    {
        // Seeded from the length of the name, 156 and 208 for the two kinds. A string's hash code
        // would change from one process to the next and make a failure impossible to repeat.
        var random = new Random(kind.Length * 13);
        var good = GoodDatabase();
        for (var i = 0; i < 60; i++)
        {
            Reset();
            // Random bytes may come out empty, and SQLite opens an empty file as a new database,
            // so not every round ends with a file set aside.
            var bytes = kind == "random bytes" ? Garbage.Bytes(random, 8192) : Garbage.Damage(random, good);
            File.WriteAllBytes(DatabaseFile, bytes);

            UseEverything(Store());

            // When nothing was set aside the loop checks nothing. Journals beside a set-aside file
            // are skipped, as they do not hold the bytes written here.
            foreach (var aside in Directory.GetFiles(folder.Path, "games.db.damaged-*"))
                if (!aside.EndsWith("-journal", StringComparison.Ordinal)) Assert.Equal(bytes, File.ReadAllBytes(aside));
        }
    }

    // Tables as another program may have left them: the game's columns without the game's constraints.
    private const string LooseTables = """
        CREATE TABLE players (id TEXT PRIMARY KEY, name TEXT);
        CREATE TABLE scores (leaderboard_id TEXT, player_id TEXT, score, achieved, PRIMARY KEY (leaderboard_id, player_id));
        CREATE TABLE achievements (player_id, achievement_id, steps, progress, updated, PRIMARY KEY (player_id, achievement_id));
        CREATE TABLE saved_games (player_id, name, play_time_ms, modified, PRIMARY KEY (player_id, name));
        INSERT INTO players VALUES ('local:Ann', 'Ann'), ('p1', 'Bo');
        INSERT INTO scores VALUES ('tumble_crate_rank', 'local:Ann', 10, 0), ('tumble_crate_rank', 'p1', 20, 1);
        """;

    /// <summary>
    /// Each statement runs right after the loose tables are created. Columns declared without a
    /// type keep text, blobs and reals as given, and SQLite allows NULL in a primary key that is
    /// not an integer key, so these rows really are stored. The largest numbers equal
    /// long.MaxValue, which reads as a long but overflows a conversion to a time span or date.
    /// </summary>
    public static TheoryData<string, string> HostileRows => new()
    {
        { "a player without a name", "UPDATE players SET name = NULL WHERE id = 'p1'" },
        { "a name that is a number", "UPDATE players SET name = 42 WHERE id = 'p1'" },
        { "a score that is text", "UPDATE scores SET score = 'lots' WHERE player_id = 'p1'" },
        { "a score that is a blob", "UPDATE scores SET score = x'DEADBEEF' WHERE player_id = 'p1'" },
        { "a score past 64 bits", "UPDATE scores SET score = 1e300 WHERE player_id = 'p1'" },
        { "a score without a value", "UPDATE scores SET score = NULL WHERE player_id = 'p1'" },
        { "a score for a player nobody knows", "INSERT INTO scores VALUES ('tumble_crate_rank', 'ghost', 900, 0)" },
        { "an achievement with text steps", "INSERT INTO achievements VALUES ('local:Ann', 'a1', 'many', 'half', 0)" },
        { "an achievement with no id", "INSERT INTO achievements VALUES ('local:Ann', NULL, 1, 1, 0)" },
        { "a saved game with no play time", "INSERT INTO saved_games VALUES ('local:Ann', 's1', NULL, 0)" },
        { "a saved game played for ever", "INSERT INTO saved_games VALUES ('local:Ann', 's1', 9223372036854775807, 0)" },
        { "a saved game from beyond the calendar", "INSERT INTO saved_games VALUES ('local:Ann', 's2', 0, 9223372036854775807)" },
        { "a saved game from before the calendar", "INSERT INTO saved_games VALUES ('local:Ann', 's2', 0, -5)" },
        { "a scores table of another shape", "DROP TABLE scores; CREATE TABLE scores (x)" },
        { "no scores table but a view of that name", "DROP TABLE scores; CREATE VIEW scores AS SELECT 1 AS x" },
    };

    [Theory]
    [MemberData(nameof(HostileRows))]
    public void Rows_the_game_never_wrote_are_answered_with_failed_or_with_the_scores_and_never_throw(string what, string sql)
    {
        // Without pooling, disposing the connection closes the file before the store opens it.
        using (var c = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = LooseTables + sql;
            command.ExecuteNonQuery();
        }

        UseEverything(Store());

        // Errors are allowed but not required; each one logged must name the database file.
        Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Error), e => Assert.Contains(DatabaseFile, e.Message));
        Assert.True(File.Exists(DatabaseFile), $"{what}: a readable database is kept in place");
        // Unlike an unreadable file, a valid database with strange contents must not be moved
        // aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "games.db.damaged-*"));
    }
}
