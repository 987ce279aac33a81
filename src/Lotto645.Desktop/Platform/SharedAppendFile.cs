using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// A file that several processes of the app (the window, the reminder agent) append lines to at the same time.
/// The file is opened in the system's append mode and each line goes out in one write, so every line lands
/// whole at the true end of the file, whoever wrote last. A file grown past its limit is moved aside by one
/// process alone, holding a lock on a companion file that every writer holds shared while it writes; a writer
/// whose file was moved aside by the other sees at its next write that the path names a new file, and opens
/// that one. Linux only, as the app's desktop is.
/// </summary>
internal sealed partial class SharedAppendFile : IDisposable
{
    /// <summary>How long a writer tries to get the rotation lock past the other's writes before it leaves the rotation for later.</summary>
    private static readonly TimeSpan RotateLockPatience = TimeSpan.FromSeconds(1);

    private readonly long _rotateBytes;
    private readonly int _keep;
    private readonly SafeFileHandle? _lock;
    private SafeFileHandle? _file;
    private (ulong Device, ulong Inode) _opened;
    private byte[] _buffer = new byte[4096];

    /// <param name="path">The file; made 0600 when missing, and made 0600 when it is there already.</param>
    /// <param name="rotateBytes">Past this size the file is moved aside, to <c>path.1</c>.</param>
    /// <param name="keep">How many moved-aside files are kept, <c>path.1</c> the newest.</param>
    public SharedAppendFile(string path, long rotateBytes, int keep = 1)
    {
        if (!OperatingSystem.IsLinux()) throw new IOException("a log shared between processes needs Linux");
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        Path = path;
        _rotateBytes = rotateBytes;
        _keep = keep;
        try
        {
            _lock = Open(LockPath, OpenReadWrite | OpenCreate);
        }
        catch (IOException)
        {
            // Without the lock the lines still land whole; only the moving aside waits for a lock to be had.
        }
        _file = Open(path, OpenWriteOnly | OpenCreate | OpenAppend);
        _opened = Identity(_file);
        // A file that grew past the limit in earlier runs is moved aside before this run writes to it.
        if (Size(_file) > _rotateBytes) TryRotate();
    }

    public string Path { get; }

    /// <summary>The companion file whose lock orders the writes and the moving aside.</summary>
    public string LockPath => Path + ".lock";

    /// <summary>Appends each line (its newline included) in one write, in order; may then move the file aside.</summary>
    public void Append(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return;
        long size;
        bool locked = _lock != null && Flock(_lock, LockShared);
        try
        {
            var file = Current();
            foreach (string line in lines) WriteWhole(file, line);
            size = Size(file);
        }
        finally
        {
            if (locked) Flock(_lock!, Unlock);
        }
        if (size > _rotateBytes) TryRotate();
    }

    /// <summary>The open file, opened again when the path names another file now (moved aside by another process) or none.</summary>
    private SafeFileHandle Current()
    {
        if (_file != null && PathIdentity() == _opened) return _file;
        var next = Open(Path, OpenWriteOnly | OpenCreate | OpenAppend);
        _file?.Dispose();
        _file = next;
        _opened = Identity(next);
        return next;
    }

    private (ulong, ulong)? PathIdentity() => TryStat(Path, out var id, out _) ? id : null;

    /// <summary>
    /// Moves the file aside when it is past the limit, holding the lock alone, so of two processes that both
    /// see the file too big only one moves it and the other finds the fresh file small.
    /// </summary>
    private void TryRotate()
    {
        if (_lock == null) return;
        var until = DateTime.UtcNow + RotateLockPatience;
        while (!Flock(_lock, LockExclusive | LockNonBlocking))
        {
            if (DateTime.UtcNow > until) return;
            Thread.Sleep(1);
        }
        try
        {
            if (!TryStat(Path, out _, out long size) || size <= _rotateBytes) return;
            for (int i = _keep - 1; i >= 1; i--)
            {
                string older = $"{Path}.{i}";
                if (File.Exists(older)) File.Move(older, $"{Path}.{i + 1}", overwrite: true);
            }
            File.Move(Path, Path + ".1", overwrite: true);
        }
        finally
        {
            Flock(_lock, Unlock);
        }
    }

    private unsafe void WriteWhole(SafeFileHandle file, string line)
    {
        int length = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length);
        if (_buffer.Length < length) _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        int count = System.Text.Encoding.UTF8.GetBytes(line, _buffer);
        fixed (byte* start = _buffer)
        {
            int done = 0;
            while (done < count)
            {
                // One call for the whole line: the system appends it at the end in one piece. A short write (a
                // full disk) goes on with the rest rather than losing it.
                nint wrote = Write(file, start + done, count - done);
                if (wrote < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == Interrupted) continue;
                    throw new IOException($"{Path}: {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                done += (int)wrote;
            }
        }
    }

    private static SafeFileHandle Open(string path, int flags)
    {
        int fd;
        do fd = OpenFile(path, flags | OpenCloseOnExec, PrivateMode);
        while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (fd < 0) throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // The mode asked at the making passes through the umask, and a file an older version made was open to
        // everyone: the file is the user's alone either way. Someone else's file is left as it is.
        _ = ChangeMode(handle, PrivateMode);
        return handle;
    }

    private static (ulong, ulong) Identity(SafeFileHandle file) =>
        TryStat(file, out var id, out _) ? id : throw new IOException($"no status of the open log: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    private static long Size(SafeFileHandle file) => TryStat(file, out _, out long size) ? size : 0;

    private static unsafe bool TryStat(string path, out (ulong, ulong) identity, out long size)
    {
        var status = stackalloc byte[StatxBytes];
        return Read(StatxAt(CurrentFolder, path, 0, StatxWanted, status), status, out identity, out size);
    }

    private static unsafe bool TryStat(SafeFileHandle file, out (ulong, ulong) identity, out long size)
    {
        var status = stackalloc byte[StatxBytes];
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            int result = StatxAt((int)file.DangerousGetHandle(), "", AtEmptyPath, StatxWanted, status);
            return Read(result, status, out identity, out size);
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    // struct statx has the same layout on every Linux architecture: the inode at 32, the size at 40, the
    // device's major and minor numbers at 136 and 140.
    private static unsafe bool Read(int result, byte* status, out (ulong, ulong) identity, out long size)
    {
        identity = default;
        size = 0;
        if (result != 0) return false;
        ulong device = ((ulong)*(uint*)(status + 136) << 32) | *(uint*)(status + 140);
        identity = (device, *(ulong*)(status + 32));
        size = *(long*)(status + 40);
        return true;
    }

    private static bool Flock(SafeFileHandle file, int operation)
    {
        while (true)
        {
            if (FileLock(file, operation) == 0) return true;
            if (Marshal.GetLastPInvokeError() != Interrupted) return false;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _lock?.Dispose();
    }

    // Linux's values, the same on x86-64 and arm64.
    private const int OpenWriteOnly = 0x1, OpenReadWrite = 0x2, OpenCreate = 0x40, OpenAppend = 0x400, OpenCloseOnExec = 0x80000;
    private const int PrivateMode = 0x180; // 0600
    private const int LockShared = 1, LockExclusive = 2, LockNonBlocking = 4, Unlock = 8;
    private const int Interrupted = 4; // EINTR
    private const int CurrentFolder = -100, AtEmptyPath = 0x1000;
    private const uint StatxWanted = 0x300; // the inode and the size
    private const int StatxBytes = 256;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(SafeFileHandle file, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
    private static partial int ChangeMode(SafeFileHandle file, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FileLock(SafeFileHandle file, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatxAt(int folder, string path, int flags, uint mask, byte* status);
}
