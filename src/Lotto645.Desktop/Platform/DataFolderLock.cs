using System.Globalization;
using System.Text;
using Lotto645.Files;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// One window per data folder: two windows on the same files would each save their whole copy, and the one
/// that quits last would drop the other's sets. The lock is the system's lock on a file of the state folder,
/// so it ends with the process however that ends; runs on other data roots have locks of their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lotto645.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="stateDir"/>. False with <paramref name="held"/> true when another run
    /// holds it; false with <paramref name="problem"/> set when no lock can be had at all (no state folder).
    /// </summary>
    public static bool TryTake(string stateDir, out DataFolderLock? taken, out bool held, out string? problem)
    {
        taken = null;
        held = false;
        problem = null;
        string path = System.IO.Path.Combine(stateDir, FileName);
        FileStream stream;
        try
        {
            PrivateFiles.CreateFolder(stateDir);
            stream = new FileStream(path, PrivateFiles.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path))
        {
            // The file is there and another process has it open exclusively.
            held = true;
            problem = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        // Who holds it, for a person who looks.
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        taken = new DataFolderLock(stream, path);
        return true;
    }

    public void Dispose() => _stream.Dispose();
}
