using System.Diagnostics;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// A folder its user may not write into. For a normal user its mode (0500) is enough; a superuser writes
/// through modes, so as root the folder is made immutable (chattr +i), which refuses root too.
/// </summary>
internal static class ClosedFolder
{
    private static readonly UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    /// <summary>Closes <paramref name="folder"/> and returns the opening; skips the test where neither way closes it.</summary>
    public static Action Close(string folder)
    {
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, ReadOnly);
        if (!Writable(folder)) return () => File.SetUnixFileMode(folder, mode);
        File.SetUnixFileMode(folder, mode);
        // The mode did not stop this user: a superuser. The immutable flag does.
        Skip.IfNot(Chattr("+i", folder) && !Writable(folder), "no way to close a folder to this user here (root on a file system without immutable files)");
        return () => Chattr("-i", folder);
    }

    private static bool Writable(string folder)
    {
        string probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
