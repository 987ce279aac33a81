using System.Text;

namespace Lotto645.Engine.Storage;

/// <summary>
/// The user's own folders as xdg-user-dirs keeps them in <c>$XDG_CONFIG_HOME/user-dirs.dirs</c>: lines of the form
/// <c>XDG_PICTURES_DIR="$HOME/사진"</c>. The file is shell syntax but is never run: a value is taken only when it is
/// one double-quoted word that is <c>$HOME/...</c> or an absolute path, with no other variable and no "..".
/// </summary>
public static class UserDirs
{
    public const string FileName = "user-dirs.dirs";

    /// <summary>The folder <paramref name="key"/> names in <paramref name="text"/>, or null when none is named safely.</summary>
    public static string? Find(string text, string key, string home)
    {
        string? found = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || line[..eq] != key) continue;
            // The last line for a key wins, as in the shell.
            found = Value(line[(eq + 1)..], home);
        }
        return found;
    }

    /// <summary>Reads the file of <paramref name="configHome"/>; null when it is missing, unreadable or names no folder.</summary>
    public static string? Read(string configHome, string key, string home)
    {
        try
        {
            string path = Path.Combine(configHome, FileName);
            if (!File.Exists(path)) return null;
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) return null; // no settings file is this big
            return Find(File.ReadAllText(path), key, home);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string? Value(string quoted, string home)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') return null;
        var value = new StringBuilder();
        string inner = quoted[1..^1];
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '\\')
            {
                if (++i == inner.Length) return null;
                value.Append(inner[i]);
                continue;
            }
            // Only the one variable at the start; any other expansion, quote or command is refused.
            if (c == '$')
            {
                if (i != 0 || !inner.AsSpan(i).StartsWith("$HOME") || (inner.Length > 5 && inner[5] != '/')) return null;
                value.Append('\u0000'); // stands for $HOME until the end
                i += 4;
                continue;
            }
            if (c is '"' or '`' or '\0' or '\r') return null;
            value.Append(c);
        }
        string s = value.ToString();
        string path = s.StartsWith('\u0000') ? home + s[1..] : s;
        if (!Path.IsPathRooted(path)) return null;
        if (path.Split('/').Any(part => part == "..")) return null;
        path = Path.TrimEndingDirectorySeparator(path);
        // "$HOME/" means the user keeps no such folder: not the home folder itself.
        if (path.Length == 0 || path == Path.TrimEndingDirectorySeparator(home)) return null;
        return path;
    }
}
