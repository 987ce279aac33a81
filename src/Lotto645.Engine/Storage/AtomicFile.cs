using System.Globalization;
using System.Text;
using Lotto645.Engine.Platform;

namespace Lotto645.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a torn file under the final name: the bytes go to a temporary
/// file beside it, are flushed to disk, and the temporary file is renamed over the target. Files are the
/// user's alone (0600 where the system has modes).
/// </summary>
public static class AtomicFile
{
    /// <summary>How old another process's temporary file must be before a sweep takes it for left over.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions
            {
                Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1,
            };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Deletes what a writer killed mid-save left in <paramref name="dir"/>: temporary files of this writer
    /// whose process is gone, or that are older than <see cref="StaleAfter"/> (the process id may be reused).
    /// This process's own are left alone. Returns how many were deleted.
    /// </summary>
    public static int SweepStale(string dir, PlatformLog? log = null, DateTime? nowUtc = null)
    {
        if (!Directory.Exists(dir)) return 0;
        DateTime now = nowUtc ?? DateTime.UtcNow;
        int swept = 0;
        long bytes = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(dir, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (string file in candidates)
        {
            if (!TryParseTemporary(Path.GetFileName(file), out int pid) || pid == Environment.ProcessId) continue;
            try
            {
                var info = new FileInfo(file);
                if (IsRunning(pid) && now - info.LastWriteTimeUtc < StaleAfter) continue;
                long length = info.Length;
                info.Delete();
                swept++;
                bytes += length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Left-over temporary file not deleted: {file}: {e.Message}");
            }
        }
        if (swept > 0) log?.Info($"Deleted {swept.ToString(CultureInfo.InvariantCulture)} left-over temporary file(s) ({bytes.ToString(CultureInfo.InvariantCulture)} bytes) in {dir}");
        return swept;
    }

    /// <summary>Whether <paramref name="name"/> is ".target.pid.guid.tmp", the writer's own form.</summary>
    internal static bool TryParseTemporary(string name, out int pid)
    {
        pid = 0;
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string[] parts = name[1..^4].Split('.');
        if (parts.Length < 3) return false;
        string guid = parts[^1];
        return guid.Length == 32 && guid.All(char.IsAsciiHexDigitLower)
            && int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out pid) && pid > 0
            && parts[..^2].Any(p => p.Length > 0);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
