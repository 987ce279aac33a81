/*
 * Collects log output in memory: all loggers made here write to the one queue of their provider,
 * whatever their category.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Tests;

/// <summary>Keeps every line the service logs, as "Level: message", for the test to read.</summary>
public sealed class LogLines : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, since request threads may log while the test reads.
    /// </summary>
    readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// A fresh snapshot at each read, so a waiting test must read it again.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose() { }

    sealed class Logger(LogLines owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
    }
}
