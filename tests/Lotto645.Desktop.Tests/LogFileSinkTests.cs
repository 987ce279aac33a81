/*
 * Writes 202 lines' worth of checks around one `LogFile`: 200 numbered entries and a last error go
 * in, then the file and the captured standard error are compared with them, line by line and in
 * order.
 */
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class LogFileSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-logfile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_reach_the_file_and_standard_error_whole_and_in_order_written_off_the_logging_thread()
    {
        var stderr = new StringWriter();
        // One entry of 20,000 JSON items, placed at index 100, so ordinary lines before and after
        // it show that a huge one neither breaks up nor changes places.
        string longLine = "GetText : [" + string.Join(",", Enumerable.Range(1, 20_000).Select(i => $"{{\"drwNo\":{i},\"당첨\":\"{i % 45}\"}}")) + "]";
        var lines = new List<string>();
        using (var log = new LogFile(_dir, stderr))
        {
            for (int i = 0; i < 200; i++)
            {
                string line = i == 100 ? longLine : $"줄 {i}";
                lines.Add(line);
                log.Write(new LogEntry(i % 3 == 0 ? LogLevel.Warning : LogLevel.Info, line));
            }
            // `Write` may return before its line is on disk, so the count is only sure after a
            // flush.
            log.Flush();
            Assert.Equal(lines.Count, File.ReadAllLines(log.Path).Length);
            // Written with no flush after it: leaving the `using` block has to bring it to the
            // file.
            log.Write(new LogEntry(LogLevel.Error, "마지막"));
            lines.Add("마지막");
        }

        var file = File.ReadAllLines(Path.Combine(_dir, LogFile.FileName));
        Assert.Equal(lines.Count, file.Length);
        for (int i = 0; i < lines.Count; i++)
        {
            string level = i == lines.Count - 1 ? "ERROR" : i % 3 == 0 ? "WARN " : "INFO ";
            // "yyyy-MM-dd HH:mm:ss.fff LEVEL message", the message as it was logged
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", file[i]);
            // The timestamp and its space take 24 characters (10 + 1 + 12 + 1), so the level
            // starts at index 24.
            Assert.Equal($"{level} {lines[i]}", file[i][24..]);
        }
        // The terminal gets the same lines in the same order, long ones cut.
        Assert.Equal(lines.Select((l, i) => file[i][24..30] + LogFile.Cut(l)), stderr.ToString().TrimEnd('\n').Split('\n'));
    }
}
