using System.Globalization;

namespace Lotto645.Files;

/// <summary>
/// A stored file that cannot be used (or a folder standing in its place) is kept beside itself as
/// "NAME.unreadable-STAMP", bytes untouched, so its owner can start afresh without destroying what was there.
/// </summary>
public static class BadFile
{
    /// <summary>Where a bad file went, and whether it was copied there because it could not be moved (it is then still in place).</summary>
    public readonly record struct KeptAside(string Path, bool Copied);

    /// <summary>The stamp of a kept file's name: the time given, as yyyyMMdd-HHmmss.</summary>
    public static string Stamp(DateTime time) => time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves <paramref name="path"/> to "path.unreadable-STAMP" (then "-2", "-3", ... while a name is taken) with
    /// the files that belong to it following under the same new name. Throws (IOException or
    /// UnauthorizedAccessException) when it can be kept neither way.
    /// </summary>
    /// <param name="time">The time for the stamp, as the caller's clock gives it.</param>
    /// <param name="companions">Suffixes of files that belong to it (SQLite's "-wal", "-shm", "-journal").</param>
    /// <param name="copyIfStuck">A file that cannot be moved (a mount point, a file held open) is copied instead and left where it is.</param>
    public static KeptAside KeepAside(string path, DateTime time, IReadOnlyList<string>? companions = null, bool copyIfStuck = false)
    {
        companions ??= Array.Empty<string>();
        string aside = FreeName(path, time, companions);
        bool copied = Keep(path, aside, copyIfStuck);
        foreach (string c in companions)
        {
            if (!Taken(path + c)) continue;
            // Companions go the way the file went: a copy of a file still in use keeps its companions in place too.
            if (copied) File.Copy(path + c, aside + c);
            else Keep(path + c, aside + c, copyIfStuck);
        }
        return new KeptAside(aside, copied);
    }

    /// <summary>
    /// Copies the file at <paramref name="path"/> to "path.unreadable-STAMP" (the same free name <see cref="KeepAside"/>
    /// would take) and leaves it in place, for a file whose owner keeps what it could use of it and writes the rest
    /// back over it. Throws (IOException or UnauthorizedAccessException) when the copy cannot be made.
    /// </summary>
    public static string CopyAside(string path, DateTime time)
    {
        string aside = FreeName(path, time, Array.Empty<string>());
        try
        {
            File.Copy(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy cut short (the disk filled) is no keeping: the name was free, so what stands there is ours.
            try { if (File.Exists(aside)) File.Delete(aside); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        return aside;
    }

    private static string FreeName(string path, DateTime time, IReadOnlyList<string> companions)
    {
        string stamp = Stamp(time);
        string aside = path + ".unreadable-" + stamp;
        for (int n = 2; Taken(aside) || companions.Any(c => Taken(aside + c)); n++)
            aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Moves <paramref name="from"/> to the free name <paramref name="to"/>, or copies it there; true when copied.</summary>
    private static bool Keep(string from, string to, bool copyIfStuck)
    {
        try
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Where it cannot rename, File.Move copies and deletes; when the delete fails, the copy it made stays
            // under the new name, whole or not. The name was free, so that copy is ours to take back.
            if (!Directory.Exists(from) && File.Exists(to)) File.Delete(to);
            if (!copyIfStuck || !File.Exists(from) || Directory.Exists(from)) throw;
        }
        File.Copy(from, to);
        return true;
    }

    // A link that leads nowhere is something in the way too.
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
