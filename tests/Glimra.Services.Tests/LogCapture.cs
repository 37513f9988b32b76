/*
 * Collects log lines in memory so that tests can search them after the services have run. Loggers
 * made for different categories write to one shared queue, tagged with their category.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Tests;

/// <summary>A logger provider that keeps every line, for tests that check what was logged.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent because the services may log from several threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Entries => [.. _entries];

    /// <summary>
    /// Matches the exact level, not that level and above, and is case-sensitive.
    /// </summary>
    public bool Contains(LogLevel level, string fragment) =>
        _entries.Any(entry => entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Leaves the entries in place, so they can still be read after the host is disposed.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._entries.Enqueue((logLevel, category, formatter(state, exception)));
    }
}
