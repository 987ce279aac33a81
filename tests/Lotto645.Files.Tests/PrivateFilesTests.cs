/*
 * Checks the Unix permissions that PrivateFiles gives to folders and files. What it creates must
 * be open to its owner alone, while something already there keeps its mode unless closing is asked
 * for. Each test sets up an open folder or file in its own temporary folder, calls PrivateFiles
 * and reads the mode back from the file system.
 */
namespace Lotto645.Files.Tests;

public sealed class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// Modes are parsed from octal text because C# has no octal literals; 755 lets everyone read
    /// and enter, and only the owner write.
    /// </summary>
    private static readonly UnixFileMode OpenFolder = (UnixFileMode)Convert.ToInt32("755", 8);
    private static readonly UnixFileMode OpenFile = (UnixFileMode)Convert.ToInt32("644", 8);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The folder asked for (below the test's folder), whether one open to everyone is there before, whether it is closed then, and its mode after.</summary>
    [Theory]
    [InlineData("new", false, false, "700")]
    [InlineData("new/and/below", false, false, "700")]
    [InlineData("old", true, false, "755")]
    [InlineData("old", true, true, "700")]
    [InlineData("new/made/closed", false, true, "700")]
    public void A_folder_made_is_the_user_s_alone_and_an_old_open_one_is_closed_when_asked(string name, bool there, bool close, string after)
    {
        // For "new/and/below" the loop further down checks "new/and" and then "new", stopping at
        // the test's own folder.
        string dir = _dir[name];
        if (there)
        {
            Directory.CreateDirectory(dir);
            File.SetUnixFileMode(dir, OpenFolder);
        }

        PrivateFiles.CreateFolder(dir, closeExisting: close);

        Assert.Equal((UnixFileMode)Convert.ToInt32(after, 8), File.GetUnixFileMode(dir));
        // Every folder it had to make on the way is closed too.
        if (!there)
            for (string? d = Path.GetDirectoryName(dir); d != _dir.Path; d = Path.GetDirectoryName(d))
                Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(d!));
    }

    [Fact]
    public void A_file_made_through_the_options_is_the_user_s_alone_and_an_old_one_is_closed_on_request()
    {
        string made = _dir["lotto645.log"], old = _dir["lotto645.lock"];
        File.WriteAllText(old, "1\n");
        // Set outright, since the mode a new file gets depends on the process's umask.
        File.SetUnixFileMode(old, OpenFile);

        using (var s = new FileStream(made, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite))) s.WriteByte((byte)'x');
        using (var s = new FileStream(old, PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))) s.WriteByte((byte)'2');

        // The mode in the options applies only when the open creates the file, so the old one is
        // still 644 until Close is called on it.
        Assert.Equal((PrivateFiles.FileMode, OpenFile), (File.GetUnixFileMode(made), File.GetUnixFileMode(old)));
        PrivateFiles.Close(old);
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(old));
    }
}
