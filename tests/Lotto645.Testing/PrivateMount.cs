using System.Diagnostics;

namespace Lotto645.Testing;

/// <summary>
/// A small file system of a test's own: a tmpfs mounted in the mount namespace of a helper process
/// (<c>unshare -rm</c>, a user namespace, so it needs no root) and reached from the test through the helper's
/// /proc/PID/root. A save into it meets the kernel's own answers: no space left when it is full, a read-only
/// file system when it is remounted so. Works as root and as a normal user wherever user namespaces are allowed.
/// </summary>
public sealed class PrivateMount : IDisposable
{
    // $0 is the mount point; commands come one a line on standard input and are answered "ok" or "fail".
    // A remount names its type and source: in a user namespace mount cannot look them up itself.
    private const string Script = """
        mount -t tmpfs -o size="$1"k,mode=0700 tmpfs "$0" || exit 1
        echo ready
        while read -r cmd; do
          case "$cmd" in
            ro) mount -t tmpfs -o remount,ro tmpfs "$0" && echo ok || echo fail ;;
            rw) mount -t tmpfs -o remount,rw tmpfs "$0" && echo ok || echo fail ;;
            *) echo fail ;;
          esac
        done
        """;

    private readonly Process _helper;
    private readonly string _mountPoint;
    private string? _filler;

    private PrivateMount(Process helper, string mountPoint)
    {
        _helper = helper;
        _mountPoint = mountPoint;
        Path = $"/proc/{helper.Id}/root{mountPoint}";
    }

    /// <summary>The mount's root as the test and the app see it.</summary>
    public string Path { get; }

    /// <summary>A mount of <paramref name="kilobytes"/>, or null with the reason when this machine allows none.</summary>
    public static PrivateMount? TryCreate(int kilobytes, out string whyNot)
    {
        string point = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lotto645-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(point);
        var info = new ProcessStartInfo("unshare", ["-rm", "sh", "-c", Script, point, kilobytes.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process? p;
        try { p = Process.Start(info); }
        catch (System.ComponentModel.Win32Exception e)
        {
            Directory.Delete(point);
            whyNot = "no unshare here: " + e.Message;
            return null;
        }
        var ready = p!.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(10)) || ready.Result != "ready")
        {
            whyNot = "no private mount here (user namespaces not allowed?): " + (p.WaitForExit(2000) ? p.StandardError.ReadToEnd().Trim() : "no answer");
            Stop(p);
            Directory.Delete(point);
            return null;
        }
        whyNot = "";
        return new PrivateMount(p, point);
    }

    /// <summary>Remounts it read-only (or writable again), as a disk the system mounted read-only is.</summary>
    public void ReadOnly(bool on)
    {
        _helper.StandardInput.WriteLine(on ? "ro" : "rw");
        _helper.StandardInput.Flush();
        var answer = _helper.StandardOutput.ReadLineAsync();
        if (!answer.Wait(TimeSpan.FromSeconds(10)) || answer.Result != "ok") throw new InvalidOperationException("remount refused");
    }

    /// <summary>Fills what room is left with one file, so the next write finds no space.</summary>
    public void Fill()
    {
        _filler = System.IO.Path.Combine(Path, ".filler");
        var block = new byte[4096];
        using var s = new FileStream(_filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            // Bounded by the mount's size; the loop ends at the first "no space left".
            while (true) s.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>Gives the room back.</summary>
    public void Unfill()
    {
        if (_filler != null) File.Delete(_filler);
        _filler = null;
    }

    public void Dispose()
    {
        Stop(_helper);
        try { Directory.Delete(_mountPoint); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void Stop(Process p)
    {
        try
        {
            // The helper's end unmounts its tmpfs with its namespace.
            p.StandardInput.Close();
            if (!p.WaitForExit(5000)) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}
