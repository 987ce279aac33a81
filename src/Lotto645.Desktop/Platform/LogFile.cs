using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The log sink of the window: each line to standard error and appended to the log file. A file that has
/// grown past a few megabytes is moved aside at start, so the log never fills the disk. Lines are written by
/// a background thread in the order they came, so a long line (a whole answer of the service) costs the
/// frame that logs it nothing; <see cref="Flush"/> waits for what was logged so far, and closing writes all.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "lotto645.log";
    public const long RotateBytes = 4 * 1024 * 1024;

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
            Directory.CreateDirectory(stateDir);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > RotateBytes) File.Move(Path, Path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false), 1 << 16);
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
            try
            {
                _stderr.WriteLine($"{level} {message}");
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
