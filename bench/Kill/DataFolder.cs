using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TumbleCrate.Desktop.Hosting;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Runs;
using TumbleCrate.Standins;

namespace TumbleCrate.Bench.Kill;

/// <summary>What a killed game left in its data folder, read the way the next launch reads it, and checked.</summary>
internal sealed record DataFolder(IReadOnlyDictionary<string, int> Progress, long BoardBest, RunRecord? LastRun, RunRecord? BestRun)
{
    public const string ProgressFile = "prefs.json";

    /// <summary>Every file the game keeps in its data folder, each written whole or not at all.</summary>
    public static readonly string[] Files =
        [ProgressFile, WindowPlacement.FileName, DesktopSocialClient.SessionFileName, LocalGameServices.DatabaseFileName, RunFiles.LastRun, RunFiles.BestRun];

    // A player back with the coins of earlier play, so that the shop's purchases go through.
    public static readonly IReadOnlyDictionary<string, int> ReturningPlayer = new Dictionary<string, int>
    {
        ["maxscore"] = 150,
        ["gold"] = 1_000_000,
        ["m_curDay"] = 0,
        ["adscount"] = 0,
        ["rateScore"] = 120,
        ["roles"] = 1,
        ["roles2"] = 0,
    };

    // Flags that, once set, a later state must still hold.
    private static readonly string[] OnceSet = ["isteach", "useGameplay", "rate"];

    public int Get(string key, int absent = 0) => Progress.TryGetValue(key, out var v) ? v : absent;

    /// <summary>The unfinished writes in <paramref name="folder"/>: the temporary files of the game's files, and a database journal.</summary>
    public static List<string> UnfinishedWrites(string folder) =>
        Directory.EnumerateFiles(folder).Select(Path.GetFileName).Where(n => n!.EndsWith(".tmp", StringComparison.Ordinal)
            || n.EndsWith("-journal", StringComparison.Ordinal) || n.EndsWith("-wal", StringComparison.Ordinal)).Select(n => n!).Order().ToList();

    /// <summary>
    /// The file an unfinished write is of: "prefs.json.0123abcd.tmp" (a temporary file named for its write) is one of
    /// prefs.json, "game-services.sqlite-journal" one of the database.
    /// </summary>
    public static string WrittenFile(string unfinished)
    {
        if (unfinished.EndsWith("-journal", StringComparison.Ordinal)) return unfinished[..^"-journal".Length];
        if (unfinished.EndsWith("-wal", StringComparison.Ordinal)) return unfinished[..^"-wal".Length];
        var name = unfinished.EndsWith(".tmp", StringComparison.Ordinal) ? unfinished[..^".tmp".Length] : unfinished;
        return Files.FirstOrDefault(f => name.StartsWith(f + ".", StringComparison.Ordinal) || name == f) ?? name;
    }

    /// <summary>
    /// Whether the game's start clears <paramref name="unfinished"/>: its own temporary files, yes; a database journal is
    /// SQLite's, which plays a hot one back when the database is next opened (by the folder's read, at the latest) and
    /// discards one that is not (empty, as a kill at its creation leaves it) at its next write.
    /// </summary>
    public static bool ClearedAtStart(string unfinished) => unfinished.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>A fresh folder holding only <paramref name="progress"/>, as an earlier build or an earlier launch left it.</summary>
    public static void Reset(string folder, IReadOnlyDictionary<string, int> progress)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        Write(folder, progress);
    }

    public static void Write(string folder, IReadOnlyDictionary<string, int> progress) =>
        DurableFile.Write(Path.Combine(folder, ProgressFile), JsonSerializer.SerializeToUtf8Bytes(new { ints = progress, strings = new { } }));

    /// <summary>Reads every file the game keeps in <paramref name="folder"/>; each one that is damaged or missing adds a problem.</summary>
    public static DataFolder Read(string folder, List<string> problems)
    {
        var progress = new Dictionary<string, int>();
        var prefs = Path.Combine(folder, ProgressFile);
        if (!File.Exists(prefs)) problems.Add($"{ProgressFile} is gone");
        else Whole(prefs, problems, doc =>
        {
            if (doc.RootElement.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) progress[p.Name] = p.Value.GetInt32();
        });
        var last = ReadRun(folder, RunFiles.LastRun, problems);
        var best = ReadRun(folder, RunFiles.BestRun, problems);
        var window = new Warnings();
        WindowPlacement.Load(folder, window);
        problems.AddRange(window.Lines);
        var session = Path.Combine(folder, DesktopSocialClient.SessionFileName);
        if (File.Exists(session)) Whole(session, problems, _ => { });
        foreach (var file in Directory.EnumerateFiles(folder).Select(Path.GetFileName))
        {
            if (file!.Contains(".damaged-", StringComparison.Ordinal)) problems.Add($"{file}: a file was set aside as damaged");
            if (file.StartsWith("crash-", StringComparison.Ordinal)) problems.Add($"{file}: the game crashed rather than being killed");
        }
        return new DataFolder(progress, ReadBoardBest(Path.Combine(folder, LocalGameServices.DatabaseFileName), problems), last, best);
    }

    /// <summary>
    /// What must hold from the state before a launch to the state its kill left: the progress is whole and in range, and
    /// it never falls behind (no best score lost, no owned role lost, no flag unset: a reset to defaults shows here), the
    /// score owed to the leaderboard is still marked or has landed, no score leaves the board, and the run records are
    /// whole (read on the way in) and kept: the last run and the best run stay, and the best run never scores less.
    /// </summary>
    public void CheckAgainst(DataFolder before, List<string> problems)
    {
        if (before.Progress.ContainsKey("maxscore") && !Progress.ContainsKey("maxscore")) problems.Add("the progress went back to defaults");
        if (Get("maxscore") < before.Get("maxscore")) problems.Add($"the best score fell from {before.Get("maxscore")} to {Get("maxscore")}");
        var roles = Get("roles", 1);
        if ((roles & before.Get("roles", 1)) != before.Get("roles", 1)) problems.Add($"owned roles went from {before.Get("roles", 1)} to {roles}");
        foreach (var flag in OnceSet)
            if (before.Get(flag) == 1 && Get(flag) != 1) problems.Add($"\"{flag}\" was 1 and is now {Get(flag)}");
        if (Get("gold") < 0 || Get("maxscore") < 0 || Get("adscount") is < 0 or > 10) problems.Add($"a value out of range: {Show()}");
        if ((roles & 1) == 0 || roles >= 1 << 8 || Get("roles2") is < 0 or > 7 || (roles & (1 << Get("roles2"))) == 0) problems.Add($"roles out of range: {Show()}");
        // The first sign-in owes the leaderboard the best score it was made with; a score marked pending is owed until it lands.
        var owed = Math.Max(before.Get(PendingScorePost.Key, -1), before.Get("useGameplay") != 1 && Get("useGameplay") == 1 ? before.Get("maxscore") : -1);
        if (owed > 0 && Get(PendingScorePost.Key, -1) < owed && BoardBest < owed)
            problems.Add($"the score {owed} owed to the leaderboard is neither pending nor posted (board best {BoardBest}): {Show()}");
        if (BoardBest < before.BoardBest) problems.Add($"the leaderboard's best fell from {before.BoardBest} to {BoardBest}");
        if (before.LastRun is not null && LastRun is null) problems.Add($"{RunFiles.LastRun} is gone");
        if (before.BestRun is { } kept && (BestRun?.Result.Score ?? -1) < kept.Result.Score)
            problems.Add($"the best run fell from a score of {kept.Result.Score} to {(BestRun is null ? "none" : BestRun.Result.Score)}");
    }

    public string Show() => string.Join(" ", Progress.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    // The record kept as <paramref name="name"/>; a file that is there and cannot be read is a problem.
    private static RunRecord? ReadRun(string folder, string name, List<string> problems)
    {
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) return null;
        var record = RunFiles.Read(path);
        if (record is null) problems.Add($"{name} cannot be read as a run record");
        return record;
    }

    private static void Whole(string file, List<string> problems, Action<JsonDocument> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            read(doc);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problems.Add($"{Path.GetFileName(file)} is damaged: {e.Message}");
        }
    }

    // The best score on the game-services leaderboard, after the database's own check of itself; 0 without one.
    private static long ReadBoardBest(string database, List<string> problems)
    {
        if (!File.Exists(database)) return 0;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            if (check.ExecuteScalar() is not "ok") problems.Add($"{LocalGameServices.DatabaseFileName} fails its integrity check");
            using var best = connection.CreateCommand();
            best.CommandText = "SELECT COALESCE(MAX(score), 0) FROM scores;";
            return best.ExecuteScalar() is long value ? value : 0;
        }
        catch (SqliteException e)
        {
            // A database the game has not yet given its tables is no damage.
            if (e.Message.Contains("no such table", StringComparison.Ordinal)) return 0;
            problems.Add($"{LocalGameServices.DatabaseFileName} cannot be read: {e.Message}");
            return 0;
        }
    }

    // The warnings a reader of the game's logs, and only those.
    private sealed class Warnings : ILogger
    {
        public List<string> Lines { get; } = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) Lines.Add(formatter(state, exception));
        }
    }
}
