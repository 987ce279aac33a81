namespace Lotto645.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The platform log: every diagnostic line of the app goes here, never to the user.
/// Sinks receive each line; <see cref="Entries"/> keeps them so tests can assert exact lines.
/// </summary>
public sealed class PlatformLog
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>How many lines are kept in memory; older ones drop off so a long run stays small.</summary>
    public int Capacity { get; set; } = 20_000;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] sinks;
        lock (_gate)
        {
            _entries.Add(entry);
            if (_entries.Count > Capacity) _entries.RemoveRange(0, _entries.Count - Capacity);
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks) sink(entry);
    }
}
