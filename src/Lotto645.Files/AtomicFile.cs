using System.Globalization;
using System.Text;

namespace Lotto645.Files;

/// <summary>
/// Whole-file writes that never leave a torn file under the final name: the bytes go to a temporary file
/// beside it (0600, in a folder made 0700 when it is missing), are flushed to disk, and the temporary file is
/// renamed onto the target. A failed write leaves the old file and no temporary one.
/// </summary>
public static class AtomicFile
{
    /// <summary>How old another live process's temporary file must be before a sweep takes it for left over.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, overwrite: true);

    /// <summary>Writes the file only where none stands yet; false when one appeared meanwhile (another process wrote first).</summary>
    public static bool WriteNewText(string path, string text) => Write(path, Utf8NoBom.GetBytes(text), overwrite: false);

    private static bool Write(string path, ReadOnlySpan<byte> bytes, bool overwrite)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        PrivateFiles.CreateFolder(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1)))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (overwrite)
            {
                File.Move(temp, full, overwrite: true);
                return true;
            }
            try
            {
                File.Move(temp, full, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(full) || Directory.Exists(full))
            {
                return false;
            }
        }
        finally
        {
            // Gone after a rename; otherwise the unused or half-written copy.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What a sweep deleted, and the left-over files it could not delete with the reason.</summary>
    public sealed record SweepResult(int Deleted, long Bytes, IReadOnlyList<(string File, string Problem)> NotDeleted);

    /// <summary>
    /// Deletes what a writer killed mid-save left in <paramref name="dir"/>: temporary files of this writer
    /// whose process is gone, or that are older than <see cref="StaleAfter"/> at <paramref name="now"/> (the
    /// process id may be reused). This process's own are left alone.
    /// </summary>
    /// <param name="now">The time now; a local or unspecified time is taken as local, as file times are compared in UTC.</param>
    public static SweepResult SweepStale(string dir, DateTime now)
    {
        var notDeleted = new List<(string, string)>();
        if (!Directory.Exists(dir)) return new SweepResult(0, 0, notDeleted);
        DateTime nowUtc = now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
        int swept = 0;
        long bytes = 0;
        List<string> candidates;
        try { candidates = Directory.EnumerateFiles(dir, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new SweepResult(0, 0, notDeleted); }
        foreach (string file in candidates)
        {
            if (!TryParseTemporary(Path.GetFileName(file), out int pid) || pid == Environment.ProcessId) continue;
            try
            {
                var info = new FileInfo(file);
                if (IsRunning(pid) && nowUtc - info.LastWriteTimeUtc < StaleAfter) continue;
                long length = info.Length;
                info.Delete();
                swept++;
                bytes += length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                notDeleted.Add((file, e.Message));
            }
        }
        return new SweepResult(swept, bytes, notDeleted);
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
