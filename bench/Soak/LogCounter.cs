using Microsoft.Extensions.Logging;

namespace TumbleCrate.Bench.Soak;

/// <summary>Counts what the game logs at error level and above, and keeps the first few lines to show.</summary>
internal sealed class LogCounter : ILoggerProvider, ILogger
{
    public const int Kept = 10;

    private readonly List<string> first = new();

    public int Errors { get; private set; }
    public IReadOnlyList<string> First => first;

    public ILogger CreateLogger(string categoryName) => this;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        Record(formatter(state, exception) + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})"));
    }

    /// <summary>Counts a fault found outside the log (a broken invariant) as an error.</summary>
    public void Record(string line)
    {
        Errors++;
        if (first.Count < Kept) first.Add(line);
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public void Dispose() { }
}
