using Lotto645.Files;

namespace Lotto645.Desktop.Agent;

/// <summary>
/// A lock file held open with no sharing, which .NET takes as an exclusive advisory lock: it is released
/// when the holder exits, however it exits, so a crashed window or agent never leaves a stale lock.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>Takes the lock, or null when another process holds it (or the folder cannot be written).</summary>
    public static InstanceLock? TryTake(string path, int attempts = 1)
    {
        for (int i = 0; i < attempts; i++)
        {
            try
            {
                PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
                return new InstanceLock(new FileStream(path, PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)));
            }
            catch (IOException)
            {
                // Another holder, or someone looking whether there is one: that look lasts only a moment.
                if (i + 1 < attempts) Thread.Sleep(20);
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Whether another process holds the lock now.</summary>
    public static bool IsHeld(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (FileNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose() => _file.Dispose();
}
