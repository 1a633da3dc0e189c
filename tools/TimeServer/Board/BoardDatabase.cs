using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace TumbleCrate.TimeServer.Board;

/// <summary>A player's best on the board, with its place.</summary>
public sealed record BoardRow(long Rank, string PlayerId, string Name, int Score, long RunId);

/// <summary>A stored player: the name shown and the salted hash of the secret (never the secret).</summary>
public sealed record StoredPlayer(string Id, string Name, byte[] Salt, byte[] Hash);

/// <summary>
/// The board's storage, one schema in an SQLite file (the default) or in PostgreSQL (given a connection string).
/// The schema moves forward by numbered migrations, each applied once, in order, inside a transaction.
/// Every value reaches the SQL as a parameter.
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

    public async Task RenameAsync(string id, string name)
    {
        await using var c = await OpenAsync();
        await Exec(c, null, "UPDATE players SET name = @name WHERE id = @id", ("id", id), ("name", name));
    }

    /// <summary>Stores a verified run and raises the player's best when it beats it; returns the run's id.</summary>
    public async Task<long> AddRunAsync(string playerId, RunRecord record, byte[] bytes, long now)
    {
        await using var c = await OpenAsync();
        await using var t = await c.BeginTransactionAsync();
        var id = Convert.ToInt64(await Scalar(c, t,
            "INSERT INTO runs (player_id, score, coins, map, game_version, record, submitted_at) VALUES (@p, @score, @coins, @map, @version, @record, @now) RETURNING id",
            ("p", playerId), ("score", record.Result.Score), ("coins", record.Result.Coins), ("map", record.Map), ("version", record.GameVersion), ("record", bytes), ("now", now)));
        await Exec(c, t,
            "INSERT INTO bests (player_id, score, run_id, achieved_at) VALUES (@p, @score, @run, @now) " +
            "ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id, achieved_at = excluded.achieved_at WHERE excluded.score > bests.score",
            ("p", playerId), ("score", record.Result.Score), ("run", id), ("now", now));
        await t.CommitAsync();
        return id;
    }

    public async Task<byte[]?> RunRecordAsync(long runId)
    {
        await using var c = await OpenAsync();
        return await Scalar(c, null, "SELECT record FROM runs WHERE id = @id", ("id", runId)) as byte[];
    }

    private const string Columns = "SELECT b.player_id, p.name, b.score, b.run_id FROM bests b JOIN players p ON p.id = b.player_id";

    private const string Place = Columns + " ORDER BY b.score DESC, b.achieved_at, b.player_id";

    // A best's place: those ahead of it counted on two ranges of the place index (one condition with OR would read the whole board).
    private const string RankOfB =
        "(SELECT COUNT(*) FROM bests x WHERE x.score > b.score) + " +
        "(SELECT COUNT(*) FROM bests x WHERE x.score = b.score AND (x.achieved_at < b.achieved_at OR (x.achieved_at = b.achieved_at AND x.player_id < b.player_id))) + 1";

    public async Task<IReadOnlyList<BoardRow>> TopAsync(int count)
    {
        await using var c = await OpenAsync();
        return await Rows(c, Place + " LIMIT @n", 1, ("n", count));
    }

    /// <summary>The player's row with up to <paramref name="count"/> rows above and below; empty when the player has no best.</summary>
    public async Task<IReadOnlyList<BoardRow>> AroundAsync(string playerId, int count)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT b.score, b.achieved_at, " + RankOfB + " FROM bests b WHERE b.player_id = @id", ("id", playerId));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return [];
        var (score, at, rank) = (r.GetInt32(0), r.GetInt64(1), Convert.ToInt64(r[2]));
        await r.CloseAsync();
        // Read from the player's place outwards along the index, each way, rather than skipping the places ahead.
        (string, object)[] key = [("s", score), ("a", at), ("id", playerId), ("n", count)];
        var above = await Rows(c, Columns + " WHERE b.score >= @s AND NOT (b.score = @s AND (b.achieved_at > @a OR (b.achieved_at = @a AND b.player_id >= @id)))" +
            " ORDER BY b.score, b.achieved_at DESC, b.player_id DESC LIMIT @n", 0, key);
        var below = await Rows(c, Columns + " WHERE b.score <= @s AND NOT (b.score = @s AND (b.achieved_at < @a OR (b.achieved_at = @a AND b.player_id < @id)))" +
            " ORDER BY b.score DESC, b.achieved_at, b.player_id LIMIT @n + 1", rank, key);
        return [.. above.Reverse().Select((row, i) => row with { Rank = rank - above.Count + i }), .. below];
    }

    /// <summary>The bests of the players named, each with its place on the whole board, best first.</summary>
    public async Task<IReadOnlyList<BoardRow>> AmongAsync(IReadOnlyList<string> playerIds)
    {
        var ids = playerIds.Distinct().ToArray();
        if (ids.Length == 0) return [];
        await using var c = await OpenAsync();
        // The ids go in as parameters @p0, @p1 ...; only their count shapes the statement.
        var sql = "SELECT b.player_id, p.name, b.score, b.run_id, " + RankOfB + " AS place FROM bests b JOIN players p ON p.id = b.player_id WHERE b.player_id IN (" +
            string.Join(", ", ids.Select((_, i) => "@p" + i)) + ") ORDER BY place";
        await using var cmd = Command(c, null, sql, ids.Select((id, i) => ("p" + i, (object)id)).ToArray());
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<BoardRow>();
        while (await r.ReadAsync()) rows.Add(new BoardRow(Convert.ToInt64(r[4]), r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
        return rows;
    }

    private static async Task<IReadOnlyList<BoardRow>> Rows(DbConnection c, string sql, long firstRank, params (string, object)[] args)
    {
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<BoardRow>();
        while (await r.ReadAsync()) rows.Add(new BoardRow(firstRank + rows.Count, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)));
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
