using Microsoft.Extensions.Logging;

namespace TumbleCrate.Bench.Soak;

/// <summary>
/// Counts what the game logs at warning level and above and keeps the first few lines of each kind to show. A warning
/// the soak brings about on purpose (a data folder made to fail) is counted apart as expected.
/// </summary>
internal sealed class LogCounter : ILoggerProvider, ILogger
{
    public const int Kept = 10;

    private readonly List<string> firstErrors = new();
    private readonly List<string> firstWarnings = new();

    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    public int ExpectedWarnings { get; private set; }
    public IReadOnlyList<string> First => firstErrors;
    public IReadOnlyList<string> FirstWarnings => firstWarnings;

    /// <summary>Tells a warning the soak provoked from one it did not; null expects none.</summary>
    public Func<string, bool>? IsExpected { get; set; }

    public ILogger CreateLogger(string categoryName) => this;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var line = formatter(state, exception) + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
        if (logLevel >= LogLevel.Error) Record(line);
        else if (IsExpected?.Invoke(line) == true) ExpectedWarnings++;
        else
        {
            Warnings++;
            if (firstWarnings.Count < Kept) firstWarnings.Add(line);
        }
    }

    /// <summary>Counts a fault found outside the log (a broken invariant) as an error.</summary>
    public void Record(string line)
    {
        Errors++;
        if (firstErrors.Count < Kept) firstErrors.Add(line);
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public void Dispose() { }
}
