using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Engine.Storage;

/// <summary>
/// Reading the app's own stored files so that nothing on disk can stop a start: whatever stands under a
/// file's name (cut or random bytes, a folder, a file the app may not read) is either read or reported, and
/// a bad one is moved beside itself under a new name, bytes untouched, so the defaults can take its place
/// without the next save destroying what was there.
/// </summary>
public static class StoredFile
{
    /// <summary>Reads the whole file: false with nothing when no file is there, false with a problem when one cannot be read.</summary>
    public static bool TryRead(string path, out byte[] bytes, out string? problem)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "a folder stands in its place";
            return false;
        }
        if (!File.Exists(path))
        {
            // A link that leads nowhere (or round in a circle) is something on disk that cannot be read.
            if (new FileInfo(path).LinkTarget != null) problem = "a link that leads to no file";
            return false;
        }
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Keeps the file or folder at <paramref name="path"/> aside as "name.unreadable-stamp" beside it (a file
    /// that cannot be moved is copied there) and logs it as an error, naming it as <paramref name="what"/>;
    /// returns where it was kept, or null (also logged) when it could be kept neither way and must not be written over.
    /// </summary>
    /// <param name="now">The caller's calendar time, which stamps the kept file's name.</param>
    public static string? KeepAside(string path, string what, string problem, PlatformLog? log, DateTime now)
    {
        try
        {
            var kept = BadFile.KeepAside(path, now, copyIfStuck: true);
            log?.Error($"{what} unreadable, {path} {(kept.Copied ? "copied to" : "kept as")} {kept.Path}, defaults used: {LogText.Escape(problem)}");
            return kept.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"{what} unreadable, {path} could not be kept aside ({e.Message}), defaults used: {LogText.Escape(problem)}");
            return null;
        }
    }
}
