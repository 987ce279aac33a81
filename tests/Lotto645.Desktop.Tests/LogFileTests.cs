/*
 * Checks what `LogFile` keeps and what it hides, using a fresh temporary folder for each test. The
 * fortune request must reach the file and standard error with its personal values masked, and the
 * file must end up readable by its owner alone. Long lines are cut on standard error but stay
 * whole in the file, and lines that are not that request pass through `Masked` unchanged.
 */
using Lotto645.App.Daily;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests here never create the folder; the `DirectoryNotFoundException` that follows
        // is an `IOException`, so it is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_fortune_request_keeps_its_line_with_the_name_and_birth_masked_and_the_file_is_the_user_s_alone()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LogFile.FileName);
        File.WriteAllText(path, "older line\n");
        // The file exists beforehand with mode 644, so the test covers narrowing the rights of an
        // old log as well as appending to it.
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
        // Name, year, month, day and hour become `***`, while gender, calendar and the rest stay
        // legible.
        Assert.EndsWith("INFO  Shot Luck URL : http://127.0.0.1:5000/lotte/?action=luck&name=***&gender=%EB%82%A8&y=***&m=***&d=***&sol=solar&yun=0&h=***", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("INFO  after", lines[3], StringComparison.Ordinal);
        string all = File.ReadAllText(path) + stderr;
        // The name is searched for in its escaped form, as the query carries it, and month and day
        // with a leading zero. File and standard error are searched together.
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
        // Standard error carries no timestamp, and a line of exactly the limit is still shown
        // whole.
        if (length <= LogFile.StderrLineLimit) Assert.Equal("INFO  " + line, shown);
        else
        {
            Assert.StartsWith("INFO  " + line[..LogFile.StderrLineLimit] + "…", shown, StringComparison.Ordinal);
            Assert.Contains($"+{length - LogFile.StderrLineLimit} characters", shown, StringComparison.Ordinal);
            // The 80 spare characters leave room for the level and the note on how much was cut.
            Assert.True(shown.Length < LogFile.StderrLineLimit + 80);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_character_of_two_halves()
    {
        // The emoji is two UTF-16 units, at indexes limit - 1 and limit. A cut at the limit would
        // keep only its first half, so the cut must fall one unit earlier.
        string line = new string('a', LogFile.StderrLineLimit - 1) + "😀" + "tail";
        string cut = LogFile.Cut(line);
        Assert.StartsWith(new string('a', LogFile.StderrLineLimit - 1) + "…", cut, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_lines_are_written_as_they_are()
    {
        // A `name` value alone does not cause masking: this request has `action=list`, and its
        // `name=a` stays.
        Assert.Equal("URL : http://x/lotte/?action=list&page=1&limit=1&order=desc&name=a",
            LogFile.Masked("URL : http://x/lotte/?action=list&page=1&limit=1&order=desc&name=a"));
    }
}
