using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The log sink of the window: each line to standard error and appended to the log file. A file that has
/// grown past a few megabytes is moved aside at start, so the log never fills the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "lotto645.log";
    public const long RotateBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;

    public LogFile(string stateDir, TextWriter? stderr = null)
    {
        _stderr = stderr ?? Console.Error;
        Path = System.IO.Path.Combine(stateDir, FileName);
        try
        {
            Directory.CreateDirectory(stateDir);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > RotateBytes) File.Move(Path, Path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"WARN  log file not opened: {e.Message}");
        }
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        string level = entry.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            try
            {
                _stderr.WriteLine($"{level} {entry.Message}");
                _file?.WriteLine($"{stamp} {level} {entry.Message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
