using System.IO.MemoryMappedFiles;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// A TTF mapped read-only into memory, once per file for the whole process: atlases are rasterised from it on
/// workers whenever new characters or sizes come, and advances are measured from it. Its pages stay the file's,
/// shared and given back under pressure, where a copy on the managed heap held some 14 MB of every process.
/// </summary>
internal sealed unsafe class FontFile
{
    private static readonly Dictionary<string, FontFile> Open = new();

    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    private FontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, long length)
    {
        _file = file;
        _view = view;
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        Data = at + view.PointerOffset;
        Length = checked((int)length);
    }

    /// <summary>The file's bytes, valid while the process runs.</summary>
    public byte* Data { get; }

    public int Length { get; }

    /// <summary>The file at <paramref name="path"/>, mapped on first use; IOException or UnauthorizedAccessException when it cannot be read.</summary>
    public static FontFile Of(string path)
    {
        string full = Path.GetFullPath(path);
        lock (Open)
        {
            if (Open.TryGetValue(full, out var known)) return known;
            long length = new FileInfo(full).Length;
            if (length == 0) throw new IOException($"{full} is empty");
            var file = MemoryMappedFile.CreateFromFile(full, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            var font = new FontFile(file, view, length);
            Open[full] = font;
            return font;
        }
    }
}
