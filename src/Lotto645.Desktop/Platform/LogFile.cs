using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The log sink of the window: each line to standard error and appended to the log file. A file that has
/// grown past a few megabytes is moved aside at start, so the log never fills the disk.
/// </summary>
public sealed partial class LogFile : IDisposable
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
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(Path, options);
            // A log written by an older version was readable by everyone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false))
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
        string message = Masked(entry.Message);
        lock (_gate)
        {
            try
            {
                _stderr.WriteLine($"{level} {message}");
                _file?.WriteLine($"{stamp} {level} {message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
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
        lock (_gate) _file?.Dispose();
    }
}
