/*
 * Pins down what the log writes to its file and to standard error: private values masked, long
 * lines cut on standard error only, and control characters escaped or indented so that a message
 * stays one entry. Most tests write through a LogFile in a temporary folder, dispose it and only
 * then read the file back; two call its static Cut and Masked directly. Standard error is caught
 * in a StringWriter where its content matters. Stamp tells the start of an entry from an indented
 * further line.
 */
using Lotto645.App.Daily;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed partial class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and starts
    /// without a log, which the Single() and line counts below rely on.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends here too: the missing directory raises an
        // IOException, which is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_fortune_request_keeps_its_line_with_the_name_and_birth_masked_and_the_file_is_the_user_s_alone()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LogFile.FileName);
        // An existing file, readable by others, shows two things at once: opening the log appends
        // after the old line, and narrows the mode from 644 to owner read and write.
        File.WriteAllText(path, "older line\n");
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32("644", 8));
        string query = CDailyTabManager.LuckQuery("홍길동", 0, 1990, 3, 7, 0, 0, "3");
        var stderr = new StringWriter();

        using (var log = new LogFile(_dir, stderr))
        {
            log.Write(new LogEntry(LogLevel.Info, "before"));
            log.Write(new LogEntry(LogLevel.Info, "Shot Luck URL : http://127.0.0.1:5000/lotte/?" + query));
            log.Write(new LogEntry(LogLevel.Info, "after"));
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var lines = File.ReadAllLines(path);
        Assert.Equal("older line", lines[0]);
        Assert.EndsWith("INFO  before", lines[1], StringComparison.Ordinal);
        // Only the values of name, y, m, d and h become ***; the keys, their order and the other
        // values stay, so the request can still be followed in the log.
        Assert.EndsWith("INFO  Shot Luck URL : http://127.0.0.1:5000/lotte/?action=luck&name=***&gender=%EB%82%A8&y=***&m=***&d=***&sol=solar&yun=0&h=***", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("INFO  after", lines[3], StringComparison.Ordinal);
        // Both outputs are searched together, as a value masked in the file could still leak
        // through standard error. The name is looked for in its URL-encoded form, the way a query
        // carries it.
        string all = File.ReadAllText(path) + stderr;
        foreach (var secret in new[] { Uri.EscapeDataString("홍길동"), "1990", "y=1990", "m=03", "d=07" })
            Assert.DoesNotContain(secret, all, StringComparison.Ordinal);
    }

    // Each case: the line's length; longer than the limit it is cut on standard error, never in the file.
    [Theory]
    [InlineData(10)]
    [InlineData(LogFile.StderrLineLimit)]
    [InlineData(LogFile.StderrLineLimit + 1)]
    [InlineData(210_000)]
    public void Standard_error_cuts_a_long_line_and_the_file_keeps_it_whole(int length)
    {
        string line = new string('7', length);
        var stderr = new StringWriter();
        using (var log = new LogFile(_dir, stderr))
            log.Write(new LogEntry(LogLevel.Info, line));

        string shown = stderr.ToString().TrimEnd('\n', '\r');
        string kept = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName)).Single();
        Assert.EndsWith("INFO  " + line, kept, StringComparison.Ordinal);
        // A line exactly at the limit is still shown whole, and standard error carries no time
        // stamp, hence Equal here but EndsWith for the file.
        if (length <= LogFile.StderrLineLimit) Assert.Equal("INFO  " + line, shown);
        else
        {
            Assert.StartsWith("INFO  " + line[..LogFile.StderrLineLimit] + "…", shown, StringComparison.Ordinal);
            // The note counts what was left out: one character past the limit gives "+1
            // characters".
            Assert.Contains($"+{length - LogFile.StderrLineLimit} characters", shown, StringComparison.Ordinal);
            Assert.True(shown.Length < LogFile.StderrLineLimit + 80);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_character_of_two_halves()
    {
        // The emoji takes two UTF-16 chars, at indexes StderrLineLimit - 1 and StderrLineLimit. A
        // cut exactly at the limit would keep only its first half, so the cut must fall one char
        // earlier, right after the last "a".
        string line = new string('a', LogFile.StderrLineLimit - 1) + "😀" + "tail";
        string cut = LogFile.Cut(line);
        Assert.StartsWith(new string('a', LogFile.StderrLineLimit - 1) + "…", cut, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_lines_are_written_as_they_are()
    {
        // The name value stays readable here, unlike in the fortune request: a name key alone does
        // not trigger masking.
        Assert.Equal("URL : http://x/lotte/?action=list&page=1&limit=1&order=desc&name=a",
            LogFile.Masked("URL : http://x/lotte/?action=list&page=1&limit=1&order=desc&name=a"));
    }

    // Each case: a message holding what could break the log apart, and how the file shows it. A line break
    // starts an indented further line, which no reader takes for an entry (an entry starts with its time).
    [Theory]
    [InlineData("forged\n2027-01-03 14:00:00.000 ERROR lotto645.db kept as x", "forged\n    2027-01-03 14:00:00.000 ERROR lotto645.db kept as x")]
    [InlineData("crlf\r\nnext\n\nafter a blank", "crlf\n    next\n    \n    after a blank")]
    [InlineData("nul\0byte", "nul\\u0000byte")]
    [InlineData("lone\rreturn", "lone\\rreturn")]
    [InlineData("escape\u001b[2J", "escape\\u001b[2J")]
    [InlineData("c1\u0085next", "c1\\u0085next")]
    [InlineData("separator\u2028x", "separator\\u2028x")]
    [InlineData("tab\tkept", "tab\tkept")]
    [InlineData("line break at the end\r\n", "line break at the end")]
    public void A_message_stays_one_entry_whatever_it_holds(string message, string shown)
    {
        var stderr = new StringWriter();
        using (var log = new LogFile(_dir, stderr))
        {
            log.Write(new LogEntry(LogLevel.Info, "before"));
            log.Write(new LogEntry(LogLevel.Error, message));
            log.Write(new LogEntry(LogLevel.Info, "after"));
        }

        string file = File.ReadAllText(Path.Combine(_dir, LogFile.FileName));
        // The final line break is trimmed first, otherwise Split would add an empty last element
        // that is neither a stamped nor an indented line.
        var lines = file.TrimEnd('\n').Split('\n');
        // Three entries were written, so three stamps are expected. In the forged case the fake
        // stamp sits behind the indent and does not count.
        Assert.Equal(3, lines.Count(l => Stamp().IsMatch(l)));
        Assert.All(lines, l => Assert.True(Stamp().IsMatch(l) || l.StartsWith(LogFile.ContinuationIndent, StringComparison.Ordinal), l));
        Assert.EndsWith("INFO  before", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("INFO  after", lines[^1], StringComparison.Ordinal);
        // Everything between the first and last line belongs to the tested message. The 24
        // characters skipped are its time stamp: 10 for the date, a space, 12 for the time with
        // milliseconds, and a space.
        Assert.Equal("ERROR " + shown, string.Join("\n", lines[1..^1])[24..]);
        // Neither the file nor the terminal gets a raw control character but the line ends and tabs.
        foreach (string text in new[] { file, stderr.ToString() })
            Assert.DoesNotContain(text, c => c < ' ' && c is not '\n' and not '\t' || c is >= '\u007f' and <= '\u009f' or '\u2028');
        Assert.Contains("ERROR " + shown + "\n", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stack_trace_stays_readable_under_its_entry()
    {
        string trace;
        // Really thrown, not just constructed, so that the text holds stack frames as well as the
        // inner exception.
        try { throw new InvalidOperationException("outer", new IOException("inner")); }
        catch (InvalidOperationException e) { trace = e.ToString(); }
        using (var log = new LogFile(_dir, TextWriter.Null))
            log.Write(new LogEntry(LogLevel.Error, "request failed: " + trace));

        var lines = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        var traceLines = trace.Split(Environment.NewLine);
        // Guards the comparison below, which would show little if the trace had hardly any further
        // lines.
        Assert.True(traceLines.Length > 2);
        Assert.EndsWith("ERROR request failed: " + traceLines[0], lines[0], StringComparison.Ordinal);
        // The indent is put in front of each further line and the trace's own leading spaces are
        // kept, so the nesting stays visible.
        Assert.Equal(traceLines[1..].Select(l => LogFile.ContinuationIndent + l), lines[1..]);
    }

    /// <summary>
    /// Anchored at the start without the multiline option, so it is meant for one line at a time,
    /// already split from the text.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial System.Text.RegularExpressions.Regex Stamp();
}
