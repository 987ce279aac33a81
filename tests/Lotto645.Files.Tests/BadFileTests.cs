/*
 * Checks how BadFile.KeepAside moves an unreadable file to a stamped name beside it, together with
 * the companions its owner names. The main theory sets the scene with Put, calls KeepAside once,
 * and uses Stands and AssertIs to see that the old name is free and the content unchanged. The
 * other tests cover the stamp itself and a file that cannot be moved. They all use real files,
 * folders and links in a TempFolder.
 */
using System.Text;

namespace Lotto645.Files.Tests;

public sealed class BadFileTests : IDisposable
{
    /// <summary>
    /// The 345 milliseconds do not show in Kept: the stamp ends at whole seconds, which is why two
    /// files can want the same name.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 26, 21, 5, 9, 345);
    private const string Kept = ".unreadable-20261226-210509";
    /// <summary>
    /// SQLite finds these files by adding the ending to the database's full name, so after a move
    /// they must carry the new name too.
    /// </summary>
    private static readonly string[] Sqlite = ["-wal", "-shm", "-journal"];

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// What stands under the name (a file, a folder, a link that leads nowhere), the companions beside it,
    /// the names already taken beside it (after "name.unreadable-STAMP"), the companions its owner names, and
    /// the ending of the name it must be kept under.
    /// </summary>
    public static TheoryData<string, string, string[], string[], string[], string> Cases() => new()
    {
        { "a file", "file", [], [], [], Kept },
        { "a folder in the file's place", "folder", [], [], [], Kept },
        { "a link that leads nowhere", "link", [], [], [], Kept },
        { "a database with its WAL and shared memory", "file", ["-wal", "-shm"], [], Sqlite, Kept },
        { "a database with its rollback journal", "file", ["-journal"], [], Sqlite, Kept },
        { "a file beside one its owner does not name", "file", ["-wal"], [], [], Kept },
        { "the name taken by an earlier one", "file", [], [""], [], Kept + "-2" },
        { "the name and the next taken", "folder", [], ["", "-2"], [], Kept + "-3" },
        { "only a companion's new name taken", "file", ["-wal"], ["-wal"], Sqlite, Kept + "-2" },
        { "a companion's new name taken that it does not have", "file", [], ["-shm"], Sqlite, Kept + "-2" },
        { "the name taken by a link that leads nowhere", "file", [], ["link:"], [], Kept + "-2" },
    };

    /// <summary>
    /// The bare stamped name is tried first, then -2, then -3, and one choice serves the file and
    /// its companions. A candidate is refused if any named companion's place is taken, even one the
    /// file does not have: a stray "-shm" would otherwise end up beside the kept database as if it
    /// belonged to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_kept_beside_itself_untouched_with_its_companions(
        string what, string kind, string[] present, string[] taken, string[] named, string keptAs)
    {
        string path = _dir["lotto645.db"];
        Put(path, kind);
        foreach (string c in present) File.WriteAllText(path + c, "companion " + c);
        foreach (string t in taken)
        {
            // Cutting off the five characters of "link:" leaves an empty ending, so the link sits
            // on the bare stamped name. Its target does not exist, but the name still counts as
            // taken and the file goes to -2.
            if (t.StartsWith("link:", StringComparison.Ordinal)) File.CreateSymbolicLink(path + Kept + t[5..], _dir["gone"]);
            else File.WriteAllText(path + Kept + t, "taken");
        }

        var kept = BadFile.KeepAside(path, At, named);

        Assert.Equal((path + keptAs, false), (kept.Path, kept.Copied));
        Assert.False(Stands(path), what);
        AssertIs(kept.Path, kind);
        foreach (string c in present)
        {
            // A companion follows only if the owner named it. With "-wal" present and nothing
            // named, the file moves and lotto645.db-wal stays where it was.
            bool follows = named.Contains(c);
            Assert.Equal(follows, File.Exists(kept.Path + c));
            Assert.Equal(!follows, File.Exists(path + c));
            Assert.Equal("companion " + c, File.ReadAllText(follows ? kept.Path + c : path + c));
        }
        // What already held a name must survive, since a plain rename on Unix could silently
        // replace it.
        foreach (string t in taken.Where(t => !t.StartsWith("link:", StringComparison.Ordinal)))
            Assert.Equal("taken", File.ReadAllText(path + Kept + t));
        // Nothing but the file, its companions and what was there before.
        Assert.Equal(1 + present.Length + taken.Length, Directory.GetFileSystemEntries(_dir.Path).Length);
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void The_stamp_is_the_given_time_as_it_stands(DateTimeKind kind)
    {
        // The kind must not lead to a conversion, which would shift the hour wherever local time
        // is not UTC. The 999 milliseconds show that the seconds are cut and not rounded: 05, not
        // 06.
        var time = DateTime.SpecifyKind(new DateTime(2027, 1, 2, 3, 4, 5, 999), kind);
        Assert.Equal("20270102-030405", BadFile.Stamp(time));
        File.WriteAllText(_dir["prefs.json"], "{");
        Assert.Equal(_dir["prefs.json.unreadable-20270102-030405"], BadFile.KeepAside(_dir["prefs.json"], time).Path);
    }

    /// <summary>An immutable file (chattr +i) cannot be renamed but can be read: the stand-in for a file that cannot be moved.</summary>
    [SkippableFact]
    public void A_file_that_cannot_be_moved_is_copied_aside_when_its_owner_allows_and_left_alone_otherwise()
    {
        string path = _dir["History.json"];
        byte[] bytes = Encoding.UTF8.GetBytes("{\"SaveDataList\":[{\"Num_Array\":[1,2,");
        File.WriteAllBytes(path, bytes);
        // Content and mode have to be set before the file is made immutable, as both changes are
        // refused afterwards.
        File.SetUnixFileMode(path, PrivateFiles.FileMode);
        File.WriteAllText(path + "-wal", "wal");
        Skip.IfNot(Immutable.Set(path), "no immutable files here (not root, or a file system without them)");
        try
        {
            // Without copyIfStuck the call must fail as a whole. The "-wal" file is not immutable
            // and could be moved, so the listing also shows that it was not parted from its main
            // file.
            Assert.ThrowsAny<IOException>(() => Catching(() => BadFile.KeepAside(path, At, ["-wal"])));
            // Nothing is left under the new name, not even the copy File.Move makes before it fails to delete the original.
            Assert.Equal("History.json History.json-wal", string.Join(" ", Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName).Order()));

            // The failed attempt left the stamped name free, so the copy gets it without a -2.
            var kept = BadFile.KeepAside(path, At, ["-wal"], copyIfStuck: true);

            // Copied tells the caller that the bad file still stands under its old name as well.
            Assert.Equal((path + Kept, true), (kept.Path, kept.Copied));
            Assert.Equal(bytes, File.ReadAllBytes(kept.Path));
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(kept.Path));
            Assert.Equal("wal", File.ReadAllText(kept.Path + "-wal"));
        }
        finally
        {
            Immutable.Clear(path);
        }
    }

    // A refused rename comes as either exception; both mean "not moved".
    private static void Catching(Action act)
    {
        // Turns the one type into the other so that a single assertion accepts both; any other
        // exception passes through and fails the test.
        try { act(); }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    }

    private void Put(string path, string kind)
    {
        switch (kind)
        {
            case "file":
                // These bytes are not valid UTF-8, so a step that handled the file as text would
                // change them and be noticed.
                File.WriteAllBytes(path, [0x53, 0x51, 0x4c, 0x00, 0xff]);
                File.SetUnixFileMode(path, PrivateFiles.FileMode);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "link":
                // The link names itself, so following it can never reach a file.
                File.CreateSymbolicLink(path, path);
                break;
        }
    }

    private static void AssertIs(string path, string kind)
    {
        switch (kind)
        {
            case "file":
                Assert.Equal(new byte[] { 0x53, 0x51, 0x4c, 0x00, 0xff }, File.ReadAllBytes(path));
                Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
                break;
            case "folder":
                Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
                break;
            case "link":
                // The link's text must still be the old full path, which shows that the link
                // itself was renamed and not followed or made anew for the new name.
                Assert.Equal(Path.Combine(Path.GetDirectoryName(path)!, "lotto645.db"), new FileInfo(path).LinkTarget);
                break;
        }
    }

    /// <summary>
    /// LinkTarget is read from the link without following it, so it is also set for a link that
    /// leads nowhere; it is null for a missing path or an ordinary file.
    /// </summary>
    private static bool Stands(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
