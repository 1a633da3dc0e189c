using System.Globalization;
using System.Reflection;
using System.Text;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Desktop.Hosting;

/// <summary>
/// What is left behind when the program stops on an error: <c>crash-TIMESTAMP.log</c> in the data folder with the
/// version, the world's seed and frame, the last log lines and the stack, and a note so the next launch can tell
/// the player (a game started from an icon has no console to print to). <see cref="Install"/> catches what no code
/// handles on any thread; code that catches a fatal error itself hands it to <see cref="Write"/>.
/// </summary>
public sealed class CrashTrail : IDisposable
{
    /// <summary>Names the report of a crash the player has not been told about yet.</summary>
    public const string PendingFileName = "crash-pending";

    private readonly TextWriter console;
    private readonly RecentLogLines recent = new(Capacity);
    private readonly Lock gate = new();
    private volatile GameEngine? world;
    private int seed;
    private bool installed;

    private const int Capacity = 60;

    public CrashTrail(string dataFolder, TextWriter? console = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        this.console = console ?? Console.Error;
    }

    public string DataFolder { get; }

    /// <summary>The program's version as built (informational version, with the commit when the build knows it).</summary>
    public static string Version { get; } =
        typeof(CrashTrail).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashTrail).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Keeps the last lines logged through any logger of the factory it is added to.</summary>
    public ILoggerProvider LogLines => recent;

    /// <summary>The world whose seed and frame a report names; read only when a report is written.</summary>
    public void Watch(GameEngine engine, int worldSeed)
    {
        seed = worldSeed;
        world = engine;
    }

    /// <summary>Writes a report for any exception that no code handles, on any thread, before the runtime ends the process.</summary>
    public void Install()
    {
        if (installed) return;
        installed = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public void Dispose()
    {
        if (installed) AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        installed = false;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write(e.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception object was thrown: {e.ExceptionObject}"));

    /// <summary>
    /// Writes the report of <paramref name="error"/>, says on the console where it is and leaves the note for the
    /// next launch. Never throws: when the report cannot be saved, the console gets it instead. Returns its path, or
    /// null when it could not be saved.
    /// </summary>
    public string? Write(Exception error)
    {
        // One report at a time: two threads failing together each get their own file.
        lock (gate)
        {
            var report = Report(error);
            try
            {
                Directory.CreateDirectory(DataFolder);
                var path = FreePath(DateTime.UtcNow);
                DurableFile.Write(path, Encoding.UTF8.GetBytes(report));
                DurableFile.Write(Path.Combine(DataFolder, PendingFileName), Encoding.UTF8.GetBytes(Path.GetFileName(path)));
                console.WriteLine($"The program stopped on an error. A crash report was saved to {path}");
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"The program stopped on an error; its crash report could not be saved in {DataFolder} ({e.Message}):");
                console.WriteLine(report);
                return null;
            }
        }
    }

    /// <summary>
    /// The report left by a crash the player has not been told about, or null; the note is cleared so the player
    /// is told once. A note whose report is gone is cleared too.
    /// </summary>
    public string? TakePending()
    {
        var note = Path.Combine(DataFolder, PendingFileName);
        try
        {
            if (!File.Exists(note)) return null;
            var name = File.ReadAllText(note).Trim();
            File.Delete(note);
            // The note holds a file name of ours; anything else (a path, another folder) is not followed.
            if (name != Path.GetFileName(name) || !name.StartsWith("crash-", StringComparison.Ordinal)) return null;
            var report = Path.Combine(DataFolder, name);
            return File.Exists(report) ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string Report(Exception error)
    {
        var engine = world;
        var text = new StringBuilder();
        text.AppendLine("Tumble Crate stopped on an error.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {Thread.CurrentThread.Name ?? "(unnamed)"} #{Environment.CurrentManagedThreadId}");
        text.AppendLine(engine is null ? "Seed: (no world yet)" : string.Create(CultureInfo.InvariantCulture, $"Seed: {seed}"));
        text.AppendLine(engine is null ? "Frame: (no world yet)" : string.Create(CultureInfo.InvariantCulture, $"Frame: {engine.Time.FrameCount}"));
        text.AppendLine();
        text.AppendLine("Last log lines:");
        foreach (var line in recent.Lines()) text.AppendLine(line);
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        return text.ToString();
    }

    private string FreePath(DateTime at)
    {
        var stamp = at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(DataFolder, $"crash-{stamp}.log");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(DataFolder, $"crash-{stamp}-{n}.log");
        return path;
    }

    /// <summary>A ring of the last formatted log lines, shared by every logger it makes.</summary>
    private sealed class RecentLogLines(int capacity) : ILoggerProvider
    {
        private readonly Queue<string> lines = new(capacity);

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose() { }

        public string[] Lines()
        {
            lock (lines) return [.. lines];
        }

        private void Add(string line)
        {
            lock (lines)
            {
                if (lines.Count == capacity) lines.Dequeue();
                lines.Enqueue(line);
            }
        }

        private sealed class Logger(RecentLogLines owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {logLevel} {category}: {formatter(state, exception)}");
                owner.Add(exception is null ? line : line + Environment.NewLine + exception);
            }
        }
    }
}
