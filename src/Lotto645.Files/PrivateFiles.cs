namespace Lotto645.Files;

/// <summary>
/// What we write is the user's alone: files 0600 and folders 0700, where the system has modes.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes <paramref name="dir"/> and any missing folder above it, each 0700; throws when it cannot be made.
    /// A folder that is there already keeps its mode unless <paramref name="closeExisting"/>, which takes
    /// away what others may do in it (one an older version made open to everyone).
    /// </summary>
    public static void CreateFolder(string dir, bool closeExisting = false)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        bool existed = Directory.Exists(dir);
        if (!existed)
        {
            // The mode of a made folder applies to the last one alone: each missing one above is made first.
            var missing = new Stack<string>();
            for (string? d = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)); d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d))
                missing.Push(d);
            foreach (string d in missing) Directory.CreateDirectory(d, FolderMode);
        }
        else if (closeExisting && (File.GetUnixFileMode(dir) & ~FolderMode) != 0)
        {
            try { File.SetUnixFileMode(dir, FolderMode); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>How to open <paramref name="mode"/> a file that, when this makes it, is made 0600.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>Makes a file that is there already 0600 (one an older version wrote open to everyone).</summary>
    public static void Close(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, FileMode);
    }
}
