using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The service's warnings and errors handed to the process that hosts it, for that process's own log: the
/// app started from a menu has no console anyone reads. Each line comes with its level and category, its
/// exception (if any) after it on further lines.
/// </summary>
public sealed class OwnerLogProvider(Action<LogLevel, string, string> write) : ILoggerProvider
{
    public const LogLevel Least = LogLevel.Warning;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, write);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, Action<LogLevel, string, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= Least and not LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string message = formatter(state, exception);
            if (exception != null) message += Environment.NewLine + exception;
            write(logLevel, category, message);
        }
    }
}
