/*
 * Checks that preparing the app's folders and saving a file in one of them leaves the Unix modes
 * named in PrivateFiles. The test works below a unique temporary root: it loosens one folder,
 * prepares the set, saves, and reads the modes back.
 */
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.Engine.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivacyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-privacy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Saved_files_are_the_user_s_alone_and_so_are_the_app_s_folders_old_ones_included()
    {
        var folders = AppFolders.UnderRoot(_dir);
        // A folder an older version made open to everyone.
        Directory.CreateDirectory(folders.ConfigPath);
        // Prepare has to tighten a folder that already exists; setting a mode only on the folders
        // it creates would leave this one at 755.
        File.SetUnixFileMode(folders.ConfigPath, (UnixFileMode)Convert.ToInt32("755", 8));

        Assert.Empty(folders.Prepare(new PlatformLog(), new DateTime(2026, 12, 26, 21, 0, 0)));
        string prefs = Path.Combine(folders.ConfigPath, "prefs.json");
        AtomicFile.WriteAllText(prefs, "{}");

        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(prefs));
        Assert.All(folders.OwnFolders, d => Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(d)));
    }
}
