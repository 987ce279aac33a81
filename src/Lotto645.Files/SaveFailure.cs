namespace Lotto645.Files;

/// <summary>Why a file could not be written, in the few kinds a user can act on.</summary>
public enum SaveProblem
{
    /// <summary>The disk (or the user's quota) is full.</summary>
    NoRoom,
    /// <summary>The folder may not be written: its permissions, an immutable folder, a read-only file system.</summary>
    NoPermission,
    /// <summary>Anything else: something in the file's place, a name too long, a device error.</summary>
    Other,
}

/// <summary>
/// Sorts the exception of a failed write into a <see cref="SaveProblem"/>, so every place that reports a failed
/// save says the same thing for the same cause, and "the disk is full" is said only when it is.
/// </summary>
public static class SaveFailure
{
    // On Unix .NET raises IOException with the raw errno as its HResult; EACCES and EPERM become
    // UnauthorizedAccessException. Windows' codes are the HRESULTs of its error numbers.
    private const int EPERM = 1, EACCES = 13, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);

    public static SaveProblem Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveProblem.NoPermission;
        if (e is IOException)
        {
            switch (e.HResult)
            {
                case ENOSPC or EDQUOT or WinDiskFull or WinHandleDiskFull: return SaveProblem.NoRoom;
                case EACCES or EPERM or EROFS or WinWriteProtect: return SaveProblem.NoPermission;
            }
        }
        return SaveProblem.Other;
    }

    /// <summary>The kind in the words of the log: "no room", "no permission" or "other".</summary>
    public static string Words(SaveProblem problem) => problem switch
    {
        SaveProblem.NoRoom => "no room",
        SaveProblem.NoPermission => "no permission",
        _ => "other",
    };

    /// <summary>"no room: No space left on device : '/path'", the kind and the system's own words, for a log line.</summary>
    public static string Describe(Exception e)
    {
        var problem = Classify(e);
        string kind = problem == SaveProblem.Other ? "other (" + e.GetType().Name + ")" : Words(problem);
        return kind + ": " + LogText.Escape(e.Message);
    }
}
