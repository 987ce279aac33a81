/*
 * Tests the atomic file writer's promise and the clean-up of what it leaves behind. The first test
 * kills a real child process over and over and inspects the target file after each kill. The
 * second lays out files by hand to pin down which ones AtomicFile.SweepStale may delete, going by
 * name, process id and age. The third shows that AppFolders.Prepare runs that sweep over the app's
 * own folders.
 */
using System.Diagnostics;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Engine.Tests;

/// <summary>
/// A child process saves one of two contents over a file through the atomic writer without pause and is
/// killed (SIGKILL) at random moments: the file is always whole, the old content or the new one, and what
/// the killed writer left behind is swept at the next start.
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-kill-" + Guid.NewGuid().ToString("N"));

    public KillDuringSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static Process StartWriter(string path)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.SaveChild.dll");
        Assert.True(File.Exists(dll), $"the writer is not built next to the tests: {dll}");
        // The dotnet command line sets this variable to the host it runs on; when it is missing or
        // empty, the dotnet found on the search path is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(path);
        var p = Process.Start(info)!;
        // Blocks until the child reports itself ready, so a kill cannot land in its start-up, even
        // with a delay of 0 ms.
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    [Fact]
    public void A_writer_killed_at_random_points_leaves_the_old_or_the_new_content_and_its_leftovers_are_swept()
    {
        string path = Path.Combine(_dir, "History.json");
        // The fixed seed repeats the delays from run to run, though the exact point a kill hits
        // still varies.
        var random = new Random(645);
        int kills = 0, left = 0;
        for (int round = 0; round < 24; round++)
        {
            using var writer = StartWriter(path);
            Thread.Sleep(random.Next(0, 120));
            writer.Kill();
            // Kill just asks for the end. Reading the file before the process is gone could race
            // with a last rename.
            Assert.True(writer.WaitForExit(30_000));
            kills++;

            byte[] seen = File.ReadAllBytes(path);
            Assert.True(seen.Length is 1_000 or 2_000_000, $"round {round}: a file of {seen.Length} bytes");
            // Each content is one byte repeated, closed by a newline. IndexOfAnyExcept gives -1
            // when no byte differs from the first, so a mix of the two contents or a cut-off end
            // is caught.
            Assert.True(seen.AsSpan(0, seen.Length - 1).IndexOfAnyExcept(seen[0]) < 0 && seen[^1] == '\n', $"round {round}: mixed content");
            // Files from earlier rounds are counted again while they lie there, so this sum just
            // shows that some kill hit a save. The true number is taken afresh below.
            left += Directory.GetFiles(_dir, ".History.json.*.tmp").Length;
        }
        Assert.Equal(24, kills);

        // The kills leave temporary files behind (a writer spends most of its time inside one); the sweep takes them all.
        Assert.True(left > 0, "no kill landed inside a save; the test shows nothing");
        int before = Directory.GetFiles(_dir, ".*.tmp").Length;
        var log = new PlatformLog();
        Assert.Equal(before, AtomicFile.SweepStale(_dir, log));
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
        Assert.True(File.Exists(path));
        if (before > 0) Assert.Contains(log.Messages, m => m.StartsWith($"Deleted {before} left-over temporary file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sweep_keeps_a_live_writer_s_fresh_file_and_everything_that_is_not_the_writer_s()
    {
        // Uses a process id far above what systems hand out, to stand for a writer that is gone.
        string dead = Path.Combine(_dir, $".History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp");
        string mine = Path.Combine(_dir, $".prefs.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        using var live = Process.GetProcessById(1); // always running
        string liveFresh = Path.Combine(_dir, $".settings.json.1.{Guid.NewGuid():N}.tmp");
        string liveOld = Path.Combine(_dir, $".notifications.json.1.{Guid.NewGuid():N}.tmp");
        // Each differs from the writer's pattern of leading dot, file name, process id, guid and
        // .tmp: no id or guid, a bad guid, no leading dot, the saved file itself, and another
        // ending.
        var others = new[]
        {
            Path.Combine(_dir, ".hidden.tmp"),
            Path.Combine(_dir, $".History.json.{int.MaxValue - 7}.not-a-guid.tmp"),
            Path.Combine(_dir, $"History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp"),
            Path.Combine(_dir, "History.json"),
            Path.Combine(_dir, $".x.tmp.{int.MaxValue - 7}.{Guid.NewGuid():N}.png"),
        };
        foreach (var f in others.Append(dead).Append(mine).Append(liveFresh).Append(liveOld)) File.WriteAllText(f, "x");
        // One minute past the limit. From that age on, a running process with the same id no
        // longer protects the file.
        File.SetLastWriteTimeUtc(liveOld, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));

        // The two are dead, whose process is gone, and liveOld, which is too old.
        Assert.Equal(2, AtomicFile.SweepStale(_dir));

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(liveOld));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(liveFresh));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void A_start_sweeps_every_folder_of_the_app()
    {
        var folders = AppFolders.UnderRoot(_dir);
        folders.EnsureCreated();
        // ToList fixes the random names. Without it each pass would make new guids, and the last
        // check would look for files that were never written.
        var left = folders.OwnFolders.Select(d => Path.Combine(d, $".History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp")).ToList();
        foreach (var f in left) File.WriteAllText(f, "half a save");

        // The swept files do not show up in what Prepare returns.
        Assert.Empty(folders.Prepare(new PlatformLog()));

        Assert.All(left, f => Assert.False(File.Exists(f), f));
    }
}
