using System.Buffers;
using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The log sink of the window and of the reminder agent: each line to standard error (a long one cut) and
/// appended, whole, to the log file, which both processes write at once (see <see cref="SharedAppendFile"/>).
/// A file that has grown past a few megabytes is moved aside, so the log never fills the disk. Lines are
/// written by a background thread in the order they came, so a long line (a whole answer of the service)
/// costs the frame that logs it nothing; <see cref="Flush"/> waits for what was logged so far, and closing
/// writes all. One message is one entry: its line breaks start indented lines that cannot pass for entries
/// of their own, and other control characters are written as escapes.
/// </summary>
public sealed partial class LogFile : IDisposable
{
    public const string FileName = "lotto645.log";
    public const long RotateBytes = 4 * 1024 * 1024;
    /// <summary>Characters of a line shown on standard error; the file keeps the line whole.</summary>
    public const int StderrLineLimit = 400;
    /// <summary>What starts each further line of a message of several lines (a stack trace).</summary>
    public const string ContinuationIndent = "    ";
    /// <summary>Lines taken from the queue for one turn of the file's lock.</summary>
    private const int BatchLines = 256;

    private readonly object _gate = new();
    private readonly Queue<(string Level, string Stamp, string Message)> _lines = new();
    private readonly SharedAppendFile? _file;
    private readonly TextWriter _stderr;
    private readonly Thread _writer;
    private long _queued, _written;
    private bool _closing;

    public LogFile(string stateDir, TextWriter? stderr = null) : this(stateDir, stderr, RotateBytes, keep: 1)
    {
    }

    /// <param name="rotateBytes">Past this size the file is moved aside.</param>
    /// <param name="keep">How many moved-aside files are kept (lotto645.log.1 the newest).</param>
    internal LogFile(string stateDir, TextWriter? stderr, long rotateBytes, int keep)
    {
        _stderr = stderr ?? Console.Error;
        Path = System.IO.Path.Combine(stateDir, FileName);
        try
        {
            PrivateFiles.CreateFolder(stateDir);
            _file = new SharedAppendFile(Path, rotateBytes, keep);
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
        var batch = new List<(string Level, string Stamp, string Message)>();
        var fileLines = new List<string>();
        bool failing = false;
        while (true)
        {
            lock (_gate)
            {
                while (_lines.Count == 0)
                {
                    if (_closing) return;
                    Monitor.Wait(_gate);
                }
                while (_lines.Count > 0 && batch.Count < BatchLines) batch.Add(_lines.Dequeue());
            }
            foreach (var (level, stamp, logged) in batch)
            {
                // Masked here, off the thread that logged: a line can be a whole answer of the service.
                string message = OneEntry(Masked(logged));
                try { _stderr.WriteLine($"{level} {Cut(message)}"); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
                fileLines.Add($"{stamp} {level} {message}\n");
            }
            try { _stderr.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            try
            {
                // Each line goes out in one write as it is taken, so a crash loses at most what was still queued.
                _file?.Append(fileLines);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said once a spell of failures (a full disk), not once a line.
                if (!failing) TryWarn($"WARN  log file not written: {e.Message}");
                failing = true;
            }
            fileLines.Clear();
            lock (_gate)
            {
                _written += batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
    }

    private void TryWarn(string line)
    {
        try { _stderr.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>
    /// The message as one entry, the last defence after the callers' own escaping of outside text: a line break
    /// (CR LF or LF) starts an indented further line, which no reader takes for an entry of its own, as an
    /// entry starts with its time; every other control character (NUL, a lone CR, ESC…) and the separators some
    /// viewers break lines at are written as escapes. Line breaks at the end are dropped.
    /// </summary>
    internal static string OneEntry(string message)
    {
        int i = message.AsSpan().IndexOfAny(Breaking);
        if (i < 0) return message;
        message = message.TrimEnd('\r', '\n');
        i = message.AsSpan().IndexOfAny(Breaking);
        if (i < 0) return message;
        var sb = new StringBuilder(message.Length + 32);
        int from = 0;
        while (i >= 0)
        {
            sb.Append(message, from, i - from);
            char c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') c = message[++i];
            switch (c)
            {
                case '\n': sb.Append('\n').Append(ContinuationIndent); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
            from = i + 1;
            int next = message.AsSpan(from).IndexOfAny(Breaking);
            i = next < 0 ? -1 : from + next;
        }
        return sb.Append(message, from, message.Length - from).ToString();
    }

    // C0 but the tab, DEL, C1, and the line and paragraph separators.
    private static readonly SearchValues<char> Breaking = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Where(c => c != '\t').Concat(Enumerable.Range(0x7f, 0x21)).Append(0x2028).Append(0x2029).Select(c => (char)c)));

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
