/*
 * Gathers log output in memory: the logger factory asks for one Sink per category, and they all
 * append to the single list of their owner, which tests read back.
 */
using Microsoft.Extensions.Logging;

namespace TumbleCrate.Game.Tests.Harness;

/// <summary>Keeps every message the game logs, for tests to read.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries;

    public IEnumerable<string> Messages => entries.Select(e => e.Message);

    /// <summary>
    /// Levels are ordered by severity, so Count(LogLevel.Warning) includes errors and critical
    /// entries.
    /// </summary>
    public int Count(LogLevel atLeast) => entries.Count(e => e.Level >= atLeast);

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose() { }

    private sealed class Sink(LogSink owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Loggers may be called from several threads, and List.Add needs writers to take
            // turns.
            lock (owner.entries) owner.entries.Add((logLevel, formatter(state, exception)));
        }
    }
}
