using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The log sink of the window: each line to standard error (a long one cut) and appended, whole, to the log
/// file. A file that has grown past a few megabytes is moved aside at start, so the log never fills the disk.
/// Lines are written by a background thread in the order they came, so a long line (a whole answer of the
/// service) costs the frame that logs it nothing; <see cref="Flush"/> waits for what was logged so far, and
/// closing writes all.
/// </summary>
public sealed partial class LogFile : IDisposable
{
    public const string FileName = "lotto645.log";
    public const long RotateBytes = 4 * 1024 * 1024;
    /// <summary>Characters of a line shown on standard error; the file keeps the line whole.</summary>
    public const int StderrLineLimit = 400;

    private readonly object _gate = new();
    private readonly Queue<(string Level, string Stamp, string Message)> _lines = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;
    private readonly Thread _writer;
    private long _queued, _written;
    private bool _closing;

    public LogFile(string stateDir, TextWriter? stderr = null)
    {
        _stderr = stderr ?? Console.Error;
        Path = System.IO.Path.Combine(stateDir, FileName);
        try
        {
            PrivateFiles.CreateFolder(stateDir);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > RotateBytes) File.Move(Path, Path + ".1", overwrite: true);
            var stream = new FileStream(Path, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            // A log written by an older version was readable by everyone.
            PrivateFiles.Close(Path);
            _file = new StreamWriter(stream, new UTF8Encoding(false), 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"WARN  log file not opened: {e.Message}");
        }
        _writer = new Thread(WriteLines) { IsBackground = true, Name = "log file" };
        _writer.Start();
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        string level = entry.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        // The time is the moment of logging, not of writing.
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_closing) return;
            _lines.Enqueue((level, stamp, entry.Message));
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line logged before the call is in the file and on standard error.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            long target = _queued;
            while (_written < target && _writer.IsAlive) Monitor.Wait(_gate, 100);
        }
    }

    private void WriteLines()
    {
        while (true)
        {
            string level, stamp, message;
            lock (_gate)
            {
                while (_lines.Count == 0)
                {
                    if (_closing) return;
                    Monitor.Wait(_gate);
                }
                (level, stamp, message) = _lines.Dequeue();
            }
            // Masked here, off the thread that logged: a line can be a whole answer of the service.
            message = Masked(message);
            try
            {
                _stderr.WriteLine($"{level} {Cut(message)}");
                _file?.WriteLine($"{stamp} {level} {message}");
                bool drained;
                lock (_gate) drained = _lines.Count == 0;
                // Written out whenever the queue runs dry, so a crash loses at most what was still queued.
                if (drained) { _file?.Flush(); _stderr.Flush(); }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            lock (_gate)
            {
                _written++;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>A line for the terminal: long ones (a whole draw list answer) cut, saying how much was left out.</summary>
    internal static string Cut(string message)
    {
        if (message.Length <= StderrLineLimit) return message;
        int keep = StderrLineLimit;
        if (char.IsHighSurrogate(message[keep - 1])) keep--;
        return string.Create(CultureInfo.InvariantCulture, $"{message[..keep]}… (+{message.Length - keep} characters, whole in the log file)");
    }

    /// <summary>
    /// The fortune request carries the user's name and birth date: the line keeps its place, with those
    /// values masked, so what stays on disk says that a request went and not for whom.
    /// </summary>
    internal static string Masked(string message) =>
        message.Contains("action=luck", StringComparison.Ordinal) ? PersonalValues().Replace(message, "${key}***") : message;

    [System.Text.RegularExpressions.GeneratedRegex(@"(?<key>[?&](?:name|y|m|d|h)=)[^&\s]*")]
    private static partial System.Text.RegularExpressions.Regex PersonalValues();

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _writer.Join();
        try { _file?.Dispose(); }
        catch (IOException) { }
    }
}
