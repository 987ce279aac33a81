using System.Globalization;
using Lotto645.Engine.Platform;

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
    /// Moves the file or folder at <paramref name="path"/> to "name.unreadable-stamp" beside it and logs it
    /// as an error, naming it as <paramref name="what"/>; returns the new path, or null (also logged) when it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, string what, string problem, PlatformLog? log, DateTime? now = null)
    {
        string stamp = (now ?? DateTime.Now).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            log?.Error($"{what} unreadable, {path} kept as {aside}, defaults used: {LogText.Escape(problem)}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"{what} unreadable, {path} could not be kept aside ({e.Message}), defaults used: {LogText.Escape(problem)}");
            return null;
        }
    }
}
