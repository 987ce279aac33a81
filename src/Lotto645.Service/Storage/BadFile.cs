using System.Globalization;
using System.Text;

namespace Lotto645.Service.Storage;

/// <summary>
/// Moves a stored file (or a folder standing in its place) that cannot be used beside itself under
/// a new name, bytes untouched, so the service can start afresh without destroying what was there.
/// </summary>
internal static class BadFile
{
    /// <param name="companions">Suffixes of files that belong to it ("-wal", "-shm"); they follow it under the new name.</param>
    /// <returns>The new name of <paramref name="path"/>.</returns>
    public static string KeepAside(string path, DateTimeOffset now, params string[] companions)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var n = 2; Taken(aside) || companions.Any(c => Taken(aside + c)); n++)
            aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        Move(path, aside);
        foreach (var c in companions)
            if (Taken(path + c))
                Move(path + c, aside + c);
        return aside;
    }

    static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    static void Move(string from, string to)
    {
        if (Directory.Exists(from))
            Directory.Move(from, to);
        else
            File.Move(from, to);
    }

    /// <summary>A reason for the log with control characters escaped, so no outside text can forge a log line.</summary>
    public static string LogSafe(string text)
    {
        StringBuilder? sb = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsControl(c))
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text, 0, i, text.Length + 16);
            sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        }
        return sb?.ToString() ?? text;
    }
}
