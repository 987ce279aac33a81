using System.Diagnostics;

namespace Lotto645.Files.Tests;

/// <summary>
/// chattr's immutable flag: such a file can be read and copied but neither renamed nor replaced, the
/// stand-in for a file that is stuck where it is (a mount point, a file another program holds).
/// </summary>
internal static class Immutable
{
    /// <summary>False where it cannot be set (not root, or a file system without the flag).</summary>
    public static bool Set(string path) => Chattr("+i", path);

    public static void Clear(string path) => Chattr("-i", path);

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
