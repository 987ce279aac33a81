/*
 * Checks that AtomicFile puts a file in place whole or not at all, with the private mode and no
 * temporary file left behind. The tests cover plain writes, writes that must not replace anything,
 * a reader racing the writer, and writes whose last step fails. Each test works in its own
 * TempFolder. The failing cases use a folder standing in the way or an immutable file, and then
 * look at what is left on disk.
 */
namespace Lotto645.Files.Tests;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// C# has no octal literals, so the mode is parsed from its usual octal spelling.
    /// </summary>
    private static readonly UnixFileMode OpenFolder = (UnixFileMode)Convert.ToInt32("755", 8);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Where the file is written (below the test's folder), and what stood there before: nothing, or a file of the given mode.</summary>
    public static TheoryData<string, string, int?> Targets() => new()
    {
        { "a new file", "prefs.json", null },
        { "a new file in folders not made yet", "state/lotto645/notifications.json", null },
        { "over a file an older version left open to everyone", "settings.json", Convert.ToInt32("644", 8) },
        { "over the user's own file", "History.json", Convert.ToInt32("600", 8) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_write_leaves_the_whole_text_the_user_s_alone_and_no_temporary_file(string what, string name, int? before)
    {
        // The folder gets a mode other than the private one first; otherwise the check at the end
        // could not tell an untouched folder from a tightened one.
        File.SetUnixFileMode(_dir.Path, OpenFolder);
        string path = _dir[name];
        if (before is { } mode)
        {
            // The old text is 32 bytes and the new one 22 in UTF-8, so writing over the old file
            // without cutting it would leave a tail that the byte comparison finds.
            File.WriteAllText(path, "old and longer than the new text");
            File.SetUnixFileMode(path, (UnixFileMode)mode);
        }

        AtomicFile.WriteAllText(path, "{\"이름\":\"홍길동\"}");

        // Comparing bytes and not text also shows that no byte order mark is written, which
        // File.ReadAllText would hide.
        Assert.Equal("{\"이름\":\"홍길동\"}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
        // The folders it had to make are the user's alone; the one that was there keeps its mode.
        for (string? dir = Path.GetDirectoryName(path); dir != _dir.Path; dir = Path.GetDirectoryName(dir))
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(dir!));
        Assert.Equal(OpenFolder, File.GetUnixFileMode(_dir.Path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
        Assert.True(what.Length > 0);
    }

    [Theory]
    [InlineData("nothing there", null, true, "{\"version\":{}}\n")]
    [InlineData("a file written first by another start", "file", false, "theirs")]
    [InlineData("a folder in its place", "folder", false, null)]
    public void A_write_of_a_new_file_never_replaces_what_stands_there(string what, string? there, bool written, string? after)
    {
        string path = _dir["config.json"];
        if (there == "file") File.WriteAllText(path, "theirs");
        if (there == "folder") Directory.CreateDirectory(path);

        // An occupied name is reported by false and not by an exception, for a file and for a
        // folder alike.
        Assert.Equal(written, AtomicFile.WriteNewText(path, "{\"version\":{}}\n"));

        if (after != null) Assert.Equal(after, File.ReadAllText(path));
        else Assert.True(Directory.Exists(path), what);
        // Checked only for a file that AtomicFile made; the other one was created by the test with
        // the default mode.
        if (written) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task The_writer_never_shows_a_partial_file_under_the_final_name()
    {
        string path = _dir["History.json"];
        // Two large, different contents; any torn read would mix or truncate them.
        string a = "{\"v\":\"" + new string('a', 400_000) + "\"}";
        // Both texts are 400,008 characters long, so a mix of the two would have the right length;
        // the reader therefore compares contents.
        string b = "{\"v\":\"" + new string('b', 400_000) + "\"}";
        AtomicFile.WriteAllText(path, a);

        using var stop = new CancellationTokenSource();
        // Needs no lock: the reader task alone changes it, and the test reads it after that task
        // has ended.
        int reads = 0;
        var bad = new List<int>();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string s;
                // A failed open or read is no evidence of a torn file, so it is not counted. The
                // check that reads is above zero keeps the test from passing when every read
                // failed.
                try { s = File.ReadAllText(path); }
                catch (IOException) { continue; }
                reads++;
                if (s != a && s != b) lock (bad) bad.Add(s.Length);
            }
        });
        // Starts with b because a is already there, so each write changes the content. The last
        // index, 149, is odd and writes a, which the final check expects.
        for (int i = 0; i < 150; i++) AtomicFile.WriteAllText(path, i % 2 == 0 ? b : a);
        stop.Cancel();
        // The time limit turns a stuck reader into a failure, and awaiting the task brings out any
        // exception it did not catch.
        await reader.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(bad);
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
        Assert.Equal(a, File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_file()
    {
        string path = _dir["keep.json"];
        AtomicFile.WriteAllText(path, "old");
        // A folder with something in it stands where the new file goes, so the rename must fail.
        string blocked = _dir["blocked"];
        Directory.CreateDirectory(Path.Combine(blocked, "x"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(blocked, "new"u8));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(Directory.Exists(Path.Combine(blocked, "x")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>An immutable file (chattr +i) cannot be replaced: the rename onto it fails after the new bytes are on disk.</summary>
    [SkippableFact]
    public void A_write_whose_rename_fails_leaves_the_old_content_whole()
    {
        string path = _dir["History.json"];
        AtomicFile.WriteAllText(path, "old");
        // Comes before the try, so that the flag is cleared only where it was set.
        Skip.IfNot(Immutable.Set(path), "no immutable files here (not root, or a file system without them)");
        try
        {
            // A refused rename can surface as an IOException or an UnauthorizedAccessException,
            // which share no closer base to ask for.
            Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(path, new string('n', 100_000)));
            Assert.Equal("old", File.ReadAllText(path));
            // Lists everything in the folder, so a left-over is found whatever its name ends in.
            Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(_dir.Path));
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag has to go before the folder can be
            // cleaned up.
            Immutable.Clear(path);
        }
    }
}
