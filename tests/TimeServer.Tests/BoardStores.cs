using TumbleCrate.TimeServer.Board;

namespace TumbleCrate.TimeServer.Tests;

/// <summary>The two stores the board runs on: an SQLite file, and a real PostgreSQL server started for the tests.</summary>
public sealed class BoardStores : IDisposable
{
    private readonly Lazy<LocalPostgres> postgres = new(() => new LocalPostgres());
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tumblecrate-board-" + Guid.NewGuid().ToString("N"));

    public BoardStores() => Directory.CreateDirectory(folder);

    public static TheoryData<string> Kinds => new() { "SQLite", "PostgreSQL" };

    /// <summary>Settings that give a server a fresh, empty board of this kind.</summary>
    public string[] Settings(string kind) => kind == "SQLite"
        ? ["--Board:SqliteFile", Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db")]
        : ["--Board:PostgreSQL", postgres.Value.NewDatabase()];

    public BoardDatabase Fresh(string kind) => kind == "SQLite"
        ? BoardDatabase.Sqlite(Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db"))
        : BoardDatabase.Postgres(postgres.Value.NewDatabase());

    public void Dispose()
    {
        if (postgres.IsValueCreated) postgres.Value.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
