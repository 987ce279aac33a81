using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;
using Lotto645.LogChild;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The window and the reminder agent write the same log at once: two real processes log through the app's log
/// file together, moving it aside as it grows, and every line of each lands once, whole, in its order.
/// </summary>
public sealed partial class LogFileProcessesTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-log2-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Each case: the size past which the log is moved aside, and how many times at least it is moved during the run.
    [Theory]
    [InlineData(64 * 1024, 5)]
    [InlineData(1L << 40, 0)]
    public void Two_processes_logging_at_once_leave_every_line_once_whole_and_in_order_across_the_moved_aside_files(long rotateBytes, int rotations)
    {
        const double Seconds = 1.0;
        const int Keep = 1_000;
        string[] writers = ["A", "B"];
        var children = writers.Select(w => StartWriter(w, Seconds, rotateBytes, Keep)).ToList();
        var logged = new Dictionary<string, int>();
        try
        {
            foreach (var child in children) child.StandardInput.WriteLine("go");
            foreach (var (child, writer) in children.Zip(writers))
            {
                Assert.True(child.WaitForExit(RunLimit), "a writer did not finish in time");
                string said = child.StandardOutput.ReadLine() ?? "";
                Assert.StartsWith("done ", said, StringComparison.Ordinal);
                Assert.Equal(0, child.ExitCode);
                logged[writer] = int.Parse(said["done ".Length..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            foreach (var child in children)
            {
                if (!child.HasExited) child.Kill();
                child.Dispose();
            }
        }

        string path = Path.Combine(_dir, LogFile.FileName);
        // Oldest first: lotto645.log.N … lotto645.log.1, then the file in use.
        // The file in use may be missing when the last thing done was moving it aside.
        var files = Enumerable.Range(1, Keep).Select(i => $"{path}.{i}").Reverse().Append(path).Where(File.Exists).ToList();
        Assert.False(File.Exists($"{path}.{Keep}"), "the oldest kept file was reached: lines may have dropped off, the count shows nothing");
        var asideFiles = files.Where(f => f != path).ToList();
        Assert.True(asideFiles.Count >= rotations, $"moved aside {asideFiles.Count} times");
        if (rotations == 0) Assert.Equal(new[] { path }, files);
        // Only a file past the limit is moved aside: of two writers that both saw it grow past, one moved it and
        // the other left the fresh file alone (moved aside too, with a single kept file it would have replaced the full one).
        Assert.All(asideFiles, f => Assert.True(new FileInfo(f).Length > rotateBytes, $"{Path.GetFileName(f)} was moved aside at {new FileInfo(f).Length} bytes"));

        var next = writers.ToDictionary(w => w, _ => 0);
        string? last = null;
        int turns = 0;
        foreach (string file in files)
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            string text = File.ReadAllText(file);
            Assert.True(text.Length == 0 || text[^1] == '\n', $"{file} ends inside a line");
            foreach (string line in text.Split('\n').SkipLast(1))
            {
                var m = Entry().Match(line);
                Assert.True(m.Success, $"a line cut or spliced in {Path.GetFileName(file)}: {Shown(line)}");
                string writer = m.Groups["writer"].Value;
                int i = int.Parse(m.Groups["i"].Value, CultureInfo.InvariantCulture);
                // In order per writer, so none lost, none twice, and none written late into a file moved aside.
                Assert.True(next[writer] == i, $"writer {writer}: line {i} where {next[writer]} was due, in {Path.GetFileName(file)}");
                Assert.Equal(LogChildLine.Text(writer, i), m.Groups["message"].Value);
                next[writer]++;
                if (writer != last) turns++;
                last = writer;
            }
        }
        Assert.All(writers, w => Assert.Equal(logged[w], next[w]));
        Assert.True(turns > 20, $"the writers took {turns} turns: they hardly wrote at the same time, the run shows little");
    }

    [Fact]
    public void A_writer_whose_file_another_moved_aside_writes_on_in_the_new_file_and_an_old_file_past_the_limit_is_moved_aside_at_start()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LogFile.FileName);
        File.WriteAllText(path, new string('x', 2_000) + "\n");
        using var log = new LogFile(_dir, TextWriter.Null, rotateBytes: 1_000, keep: 1);
        Assert.Equal(2_001, new FileInfo(path + ".1").Length);

        log.Write(new LogEntry(LogLevel.Info, "first"));
        log.Flush();
        // What the other process does when the file grows past its limit.
        File.Move(path, path + ".1", overwrite: true);
        log.Write(new LogEntry(LogLevel.Info, "second"));
        log.Flush();

        Assert.EndsWith("INFO  first", File.ReadAllLines(path + ".1").Single(), StringComparison.Ordinal);
        Assert.EndsWith("INFO  second", File.ReadAllLines(path).Single(), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    private Process StartWriter(string writer, double seconds, long rotateBytes, int keep)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.LogChild.dll");
        Assert.True(File.Exists(dll), $"the writer is not built next to the tests: {dll}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[] { dll, _dir, writer, seconds.ToString(CultureInfo.InvariantCulture), rotateBytes.ToString(CultureInfo.InvariantCulture), keep.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(arg);
        var p = Process.Start(info)!;
        var ready = p.StandardOutput.ReadLineAsync();
        if (!ready.Wait(RunLimit) || ready.Result != "ready")
        {
            p.Kill();
            Assert.Fail($"writer {writer} did not start");
        }
        return p;
    }

    private static string Shown(string line) => line.Length <= 120 ? line : line[..120] + $"… ({line.Length} characters)";

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  (?<message>(?<writer>[AB]) (?<i>\d+) [a-z]+)$")]
    private static partial Regex Entry();
}
