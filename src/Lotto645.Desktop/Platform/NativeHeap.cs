using System.Runtime.InteropServices;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// The C heap's rule for large blocks (font atlases, textures, decoded pictures): each gets pages of its own,
/// given back when it is freed. glibc otherwise raises its threshold for that after the first such block is
/// freed and serves the next ones from the heap, where the holes they leave stay resident (some 13 MB at rest).
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>glibc's default, kept fixed.</summary>
    public const int OwnPagesFrom = 128 * 1024;

    private const int MmapThreshold = -3;

    /// <summary>At start, before the window and its GL allocate; a C library other than glibc is left as it is.</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallOpt(MmapThreshold, OwnPagesFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
