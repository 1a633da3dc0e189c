using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Standins;

/// <summary>
/// The desktop game services' SQLite file: players, leaderboard scores (each player's best), achievements and
/// saved-game names. One piece of work at a time, off the main thread; every value goes in as a parameter.
/// A failure is logged in plain words and answered with the caller's "failed" value; a file that is not a
/// database or is corrupt is set aside (".damaged-TIMESTAMP") and the work retried once on a new file; a row
/// holding what the game never wrote fails the work and stays where it is.
/// </summary>
internal sealed partial class GameServicesStore
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id   TEXT PRIMARY KEY,
            name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (
            leaderboard_id TEXT NOT NULL,
            player_id      TEXT NOT NULL REFERENCES players (id),
            score          INTEGER NOT NULL,
            achieved       INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_id, player_id));
        CREATE TABLE IF NOT EXISTS achievements (
            player_id      TEXT NOT NULL,
            achievement_id TEXT NOT NULL,
            steps          INTEGER NOT NULL,
            progress       REAL NOT NULL,
            updated        INTEGER NOT NULL,
            PRIMARY KEY (player_id, achievement_id));
        CREATE TABLE IF NOT EXISTS saved_games (
            player_id    TEXT NOT NULL,
            name         TEXT NOT NULL,
            play_time_ms INTEGER NOT NULL,
            modified     INTEGER NOT NULL,
            PRIMARY KEY (player_id, name));
        """;

    private readonly string connectionString;
    private readonly ILogger log;
    private bool schemaReady;

    /// <summary>Called, from the store's thread, when a damaged file has been set aside and a new one started: its scores are gone.</summary>
    public Action? SetAsideDone { get; init; }

    /// <param name="path">The database file; its folder is made when missing.</param>
    /// <param name="log">Receives the store's problems, from the store's thread.</param>
    /// <param name="busyTimeoutSeconds">How long a statement waits for another program's lock before it fails.</param>
    public GameServicesStore(string path, ILogger log, int busyTimeoutSeconds = 5)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling no handle outlives its work, so a damaged file can be moved aside.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>Runs <paramref name="work"/> in one transaction; <paramref name="failed"/> is the answer when it cannot run.</summary>
    private T Use<T>(string notDone, T failed, Func<SqliteConnection, SqliteTransaction, T> work)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var connection = new SqliteConnection(connectionString);
                connection.Open();
                using var transaction = connection.BeginTransaction();
                if (!schemaReady) Execute(connection, transaction, Schema);
                var result = work(connection, transaction);
                transaction.Commit();
                schemaReady = true;
                return result;
            }
            catch (SqliteException e) when ((e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase) && attempt == 0)
            {
                schemaReady = false;
                if (!SetAside(e.Message, notDone)) return failed;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
            {
                log.LogError("The game-services database {Path} is locked by another program ({Reason}); {NotDone}.", Path, e.Message, notDone);
                return failed;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.LogError("The game-services database {Path} cannot be used ({Reason}); {NotDone}.", Path, e.Message, notDone);
                return failed;
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or FormatException or OverflowException or ArgumentOutOfRangeException)
            {
                // A row this game never wrote (a missing value, a date or a duration out of range): the file is kept as it is.
                log.LogError("The game-services database {Path} holds a value the game cannot read ({Reason}); {NotDone}.", Path, e.Message, notDone);
                return failed;
            }
        }
    }

    private bool SetAside(string reason, string notDone)
    {
        var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(Path, aside, overwrite: true);
            // A journal left beside the damaged file must not be played into the new one.
            foreach (var suffix in (ReadOnlySpan<string>)["-journal", "-wal", "-shm"])
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("The game-services database {Path} is damaged ({Reason}) and could not be set aside ({MoveReason}); {NotDone}.",
                Path, reason, e.Message, notDone);
            return false;
        }
        log.LogWarning("The game-services database {Path} was damaged ({Reason}); it is kept as {SetAside} and a new one is started.",
            Path, reason, aside);
        SetAsideDone?.Invoke();
        return true;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static long Now() => DateTime.UtcNow.Ticks;
}
