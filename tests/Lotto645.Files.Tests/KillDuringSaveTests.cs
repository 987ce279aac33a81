/*
 * Pits the atomic file writer against sudden death and then checks the sweep that cleans up after
 * it. The first test starts a child process that saves without pause, kills it after a short
 * random delay and reads the target file, 24 times over in one folder, so leftovers pile up for a
 * single sweep at the end. The second test needs no child: it lays out files by hand whose names
 * differ in process id, age or shape and checks which ones the sweep takes. Each test gets its own
 * temporary folder, deleted on dispose.
 */
using System.Diagnostics;

namespace Lotto645.Files.Tests;

/// <summary>
/// A child process saves one of two contents over a file through the atomic writer without pause and is
/// killed (SIGKILL) at random moments: the file is always whole, the old content or the new one, and what
/// the killed writer left behind is swept at the next start.
/// </summary>
public sealed class KillDuringSaveTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private static Process StartWriter(string path)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.SaveChild.dll");
        Assert.True(File.Exists(dll), $"the writer is not built next to the tests: {dll}");
        // The host named by DOTNET_HOST_PATH runs the child when that variable is set and not
        // empty; otherwise "dotnet" is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(path);
        var p = Process.Start(info)!;
        // Blocks until the child has finished its first save, so the target exists before any
        // kill. A child that exits early gives null here and fails the test.
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    [Fact]
    public void A_writer_killed_at_random_points_leaves_the_old_or_the_new_content_and_its_leftovers_are_swept()
    {
        string path = Path.Combine(Dir, "History.json");
        // The fixed seed repeats the same delays on each run, but where in a save a kill lands
        // still depends on scheduling.
        var random = new Random(645);
        int kills = 0, left = 0;
        for (int round = 0; round < 24; round++)
        {
            using var writer = StartWriter(path);
            Thread.Sleep(random.Next(0, 120));
            writer.Kill();
            Assert.True(writer.WaitForExit(30_000));
            kills++;

            byte[] seen = File.ReadAllBytes(path);
            // The child alternates between 1,000 and 2,000,000 bytes, so a cut-off save would show
            // as some other length.
            Assert.True(seen.Length is 1_000 or 2_000_000, $"round {round}: a file of {seen.Length} bytes");
            // IndexOfAnyExcept gives -1 when all bytes before the final newline equal the first
            // one, so a mix of the two contents fails.
            Assert.True(seen.AsSpan(0, seen.Length - 1).IndexOfAnyExcept(seen[0]) < 0 && seen[^1] == '\n', $"round {round}: mixed content");
            // Adds up what is in the folder after each round, so a leftover from round 0 is
            // counted again in later rounds; the sum only serves to show that it is above zero.
            left += Directory.GetFiles(Dir, ".History.json.*.tmp").Length;
        }
        Assert.Equal(24, kills);

        // The kills leave temporary files behind (a writer spends most of its time inside one); the sweep takes them all.
        Assert.True(left > 0, "no kill landed inside a save; the test shows nothing");
        int before = Directory.GetFiles(Dir, ".*.tmp").Length;
        long bytes = Directory.GetFiles(Dir, ".*.tmp").Sum(f => new FileInfo(f).Length);
        var swept = AtomicFile.SweepStale(Dir, DateTime.Now);
        Assert.Equal((before, bytes), (swept.Deleted, swept.Bytes));
        Assert.Empty(swept.NotDeleted);
        Assert.Empty(Directory.GetFiles(Dir, ".*.tmp"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void The_sweep_keeps_a_live_writer_s_fresh_file_and_everything_that_is_not_the_writer_s()
    {
        // This process id is far above what Linux hands out, so it stands for a writer that is
        // gone.
        string dead = Path.Combine(Dir, $".History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp");
        string mine = Path.Combine(Dir, $".prefs.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        using var live = Process.GetProcessById(1); // always running
        string liveFresh = Path.Combine(Dir, $".settings.json.1.{Guid.NewGuid():N}.tmp");
        string liveOld = Path.Combine(Dir, $".notifications.json.1.{Guid.NewGuid():N}.tmp");
        // Near misses of the temporary name: no id or GUID, a bad GUID, no leading dot, the saved
        // file itself, and another extension.
        var others = new[]
        {
            Path.Combine(Dir, ".hidden.tmp"),
            Path.Combine(Dir, $".History.json.{int.MaxValue - 7}.not-a-guid.tmp"),
            Path.Combine(Dir, $"History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp"),
            Path.Combine(Dir, "History.json"),
            Path.Combine(Dir, $".x.tmp.{int.MaxValue - 7}.{Guid.NewGuid():N}.png"),
        };
        foreach (var f in others.Append(dead).Append(mine).Append(liveFresh).Append(liveOld)) File.WriteAllText(f, "x");
        var now = DateTime.UtcNow;
        // One minute past the limit makes this file stale even though process 1 is still running;
        // liveFresh has the same owner and differs by its age.
        File.SetLastWriteTimeUtc(liveOld, now - AtomicFile.StaleAfter - TimeSpan.FromMinutes(1));

        Assert.Equal(2, AtomicFile.SweepStale(Dir, now).Deleted);

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(liveOld));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(liveFresh));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }
}
