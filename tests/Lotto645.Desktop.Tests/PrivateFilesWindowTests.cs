using System.Runtime.InteropServices;

namespace Lotto645.Desktop.Tests;

/// <summary>Under the usual umask 022 every file the app writes in its own folders is the user's alone.</summary>
[Collection(RealWindow.Second)]
public sealed class PrivateFilesWindowTests(SecondDisplay display)
{
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    [DllImport("libc", SetLastError = false)]
    private static extern uint umask(uint mask);

    [WindowFact]
    public void A_run_under_umask_022_leaves_files_0600_and_folders_0700_in_the_apps_folders()
    {
        AppProcess app;
        // The app inherits the umask it starts with; other apps' files on such a desktop come out 0644 and 0755.
        uint old = umask(0x12); // 022
        try
        {
            app = new AppProcess(display, root => AppProcess.ChoseBackground(root, yes: true), null, false, "--size", "540x960");
        }
        finally
        {
            umask(old);
        }
        using (app)
        {
            // Its service, its records and statistics, the shapes' cache, the login entry of the reminders.
            app.PassStartScreens();
            app.WaitForFile(Path.Combine(app.Root, "data", "lotto645", "filesTotalLog.json"));
            app.WaitForFile(Path.Combine(app.Root, "config", "autostart", "lotto645-reminders.desktop"));
            Assert.Equal(0, app.Terminate());

            var open = new List<string>();
            int files = 0;
            foreach (string top in new[] { "data", "config", "cache", "state" })
            {
                string dir = Path.Combine(app.Root, top);
                Assert.True(Directory.Exists(dir), dir);
                foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Prepend(new DirectoryInfo(dir)))
                {
                    var want = entry is DirectoryInfo ? FolderMode : FileMode;
                    if (entry.UnixFileMode != want) open.Add($"{Convert.ToString((int)entry.UnixFileMode, 8)} {entry.FullName}");
                    if (entry is FileInfo) files++;
                }
            }
            Assert.True(files >= 8, $"only {files} files written");
            Assert.True(open.Count == 0, string.Join("\n", open));
            // The service's database is among them.
            Assert.True(File.Exists(Path.Combine(app.Root, "data", "lotto645", "service", "lotto645.db")));
        }
    }
}
