using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TumbleCrate.TimeServer.Board;

/// <summary>A player's best on the board, with its place.</summary>
public sealed record BoardRow(long Rank, string PlayerId, string Name, int Score, long RunId);

/// <summary>A player's best as the store holds it: <paramref name="ChangedIn"/> is the board version that last changed it.</summary>
public sealed record StoredBest(string PlayerId, string Name, int Score, long RunId, long AchievedAt, long ChangedIn);

/// <summary>A stored player: the name shown and the salted hash of the secret (never the secret).</summary>
public sealed record StoredPlayer(string Id, string Name, byte[] Salt, byte[] Hash);

/// <summary>
/// The board's storage, one schema in an SQLite file (the default) or in PostgreSQL (given a connection string).
/// The schema moves forward by numbered migrations, each applied once, in order, inside a transaction.
/// Every value reaches the SQL as a parameter. Each change to the board takes the next board version and marks
/// the bests it changes with it, so a server's copy of the board catches up by reading the bests marked later
/// than the last it read.
/// </summary>
public sealed class BoardDatabase
{
    private readonly Func<DbConnection> open;
    private readonly bool postgres;

    private BoardDatabase(Func<DbConnection> open, bool postgres)
    {
        this.open = open;
        this.postgres = postgres;
    }

    public string Kind => postgres ? "PostgreSQL" : "SQLite";

    public static BoardDatabase Sqlite(string file)
    {
        var text = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true }.ToString();
        return new BoardDatabase(() => new SqliteConnection(text), postgres: false);
    }

    public static BoardDatabase Postgres(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        return new BoardDatabase(source.CreateConnection, postgres: true);
    }

    /// <summary>The schema's versions: what each migration does, in each store's words.</summary>
    private IReadOnlyList<string[]> Migrations =>
    [
        [
            "CREATE TABLE players (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_salt " + Bytes + " NOT NULL, secret_hash " + Bytes + " NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE runs (id " + (postgres ? "BIGSERIAL PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT") +
                ", player_id TEXT NOT NULL REFERENCES players(id), score INTEGER NOT NULL, coins INTEGER NOT NULL, map TEXT NOT NULL, game_version TEXT NOT NULL, record " + Bytes + " NOT NULL, submitted_at BIGINT NOT NULL)",
            "CREATE TABLE bests (player_id TEXT PRIMARY KEY REFERENCES players(id), score INTEGER NOT NULL, run_id BIGINT NOT NULL, achieved_at BIGINT NOT NULL)",
            "CREATE INDEX bests_by_place ON bests (score DESC, achieved_at, player_id)",
        ],
        [
            "CREATE TABLE board_version (version BIGINT NOT NULL)",
            "INSERT INTO board_version (version) VALUES (0)",
            "ALTER TABLE bests ADD COLUMN changed_in BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX bests_by_change ON bests (changed_in)",
            "DROP INDEX bests_by_place", // the board is read in place order from memory now
        ],
    ];

    private string Bytes => postgres ? "BYTEA" : "BLOB";

    /// <summary>The schema version this build writes.</summary>
    public int SchemaVersion => Migrations.Count;

    /// <summary>Brings the schema up to <see cref="SchemaVersion"/>; returns the version found before.</summary>
    public async Task<int> MigrateAsync()
    {
        await using var c = await OpenAsync();
        if (!postgres) await Exec(c, null, "PRAGMA journal_mode=WAL");
        await Exec(c, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var found = Convert.ToInt32(await Scalar(c, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0);
        if (found > SchemaVersion) throw new InvalidOperationException($"The board's schema is at version {found}, newer than this server's {SchemaVersion}.");
        for (var v = found; v < SchemaVersion; v++)
        {
            await using var t = await c.BeginTransactionAsync();
            foreach (var sql in Migrations[v]) await Exec(c, t, sql);
            await Exec(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("v", v + 1));
            await t.CommitAsync();
        }
        return found;
    }

    public async Task<StoredPlayer?> FindPlayerAsync(string id)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT id, name, secret_salt, secret_hash FROM players WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new StoredPlayer(r.GetString(0), r.GetString(1), (byte[])r[2], (byte[])r[3]) : null;
    }

    /// <summary>Adds the player; false when the id is taken already.</summary>
    public async Task<bool> AddPlayerAsync(StoredPlayer p, long now)
    {
        await using var c = await OpenAsync();
        var added = await Exec(c, null,
            "INSERT INTO players (id, name, secret_salt, secret_hash, created_at) VALUES (@id, @name, @salt, @hash, @now) ON CONFLICT (id) DO NOTHING",
            ("id", p.Id), ("name", p.Name), ("salt", p.Salt), ("hash", p.Hash), ("now", now));
        return added == 1;
    }

    /// <summary>Renames the player; the name shows on the board, so its best is marked changed.</summary>
    public async Task RenameAsync(string id, string name)
    {
        await using var c = await OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        var version = await NextVersion(c, t);
        await Exec(c, t, "UPDATE players SET name = @name WHERE id = @id", ("id", id), ("name", name));
        await Exec(c, t, "UPDATE bests SET changed_in = @v WHERE player_id = @id", ("id", id), ("v", version));
        await t.CommitAsync();
    }

    // The version row stays locked to the end of the transaction, so the versions are committed in their order:
    // whoever reads a best marked v reads every change of an earlier version too.
    private static async Task<long> NextVersion(DbConnection c, DbTransaction t) =>
        Convert.ToInt64(await Scalar(c, t, "UPDATE board_version SET version = version + 1 RETURNING version"));

    /// <summary>Stores a verified run and raises the player's best when it beats it; returns the run's id.</summary>
    public async Task<long> AddRunAsync(string playerId, RunRecord record, byte[] bytes, long now)
    {
        await using var c = await OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        var version = await NextVersion(c, t);
        var id = Convert.ToInt64(await Scalar(c, t,
            "INSERT INTO runs (player_id, score, coins, map, game_version, record, submitted_at) VALUES (@p, @score, @coins, @map, @version, @record, @now) RETURNING id",
            ("p", playerId), ("score", record.Result.Score), ("coins", record.Result.Coins), ("map", record.Map), ("version", record.GameVersion), ("record", bytes), ("now", now)));
        await Exec(c, t,
            "INSERT INTO bests (player_id, score, run_id, achieved_at, changed_in) VALUES (@p, @score, @run, @now, @v) " +
            "ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id, achieved_at = excluded.achieved_at, changed_in = excluded.changed_in " +
            "WHERE excluded.score > bests.score",
            ("p", playerId), ("score", record.Result.Score), ("run", id), ("now", now), ("v", version));
        await t.CommitAsync();
        return id;
    }

    public async Task<byte[]?> RunRecordAsync(long runId)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT record FROM runs WHERE id = @id", ("id", runId)) as byte[];
    }

    /// <summary>The bests changed by board versions after <paramref name="version"/> (all of them from -1), with their players' names.</summary>
    public async Task<IReadOnlyList<StoredBest>> BestsChangedAfterAsync(long version)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null,
            "SELECT b.player_id, p.name, b.score, b.run_id, b.achieved_at, b.changed_in FROM bests b JOIN players p ON p.id = b.player_id WHERE b.changed_in > @v",
            ("v", version));
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<StoredBest>();
        while (await r.ReadAsync()) rows.Add(new StoredBest(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5)));
        return rows;
    }

    private async Task<DbConnection> OpenAsync()
    {
        var c = open();
        await c.OpenAsync();
        return c;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<object?> Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }
}
