using System.Runtime;
using System.Runtime.InteropServices;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// Gives memory back once the window has come to rest after work that allocated (the start, a download, a draw):
/// the collector keeps its budget and freed segments committed, and the C heap keeps what raylib and the GL driver
/// freed, long after they are needed. A few seconds without a painted frame, one compacting collection that returns
/// free space to the system, and a trim of the C heap. Nothing runs while frames are painted, nor again before more
/// has been allocated.
/// </summary>
internal sealed partial class RestTrim : IFrameService
{
    public const double QuietSeconds = 3;
    /// <summary>Managed bytes allocated since the last trim that make another one worth its pause (some ms).</summary>
    public const long WorthTrimming = 2 * 1024 * 1024;

    private readonly Func<long> _allocated;
    private readonly Action _trim;
    private readonly Action? _resting;
    private double _lastPaint;
    private long _allocatedAtTrim;

    /// <param name="allocated">Managed bytes allocated so far; the runtime's count by default.</param>
    /// <param name="trim">What a trim does; a full compacting collection and a C heap trim by default.</param>
    /// <param name="resting">What lets go of its memory first (the window's pictures kept for an animation).</param>
    public RestTrim(Func<long>? allocated = null, Action? trim = null, Action? resting = null)
    {
        _allocated = allocated ?? (() => GC.GetTotalAllocatedBytes());
        _trim = trim ?? TrimNow;
        _resting = resting;
    }

    /// <summary>Trims done so far.</summary>
    public int Trims { get; private set; }

    public bool Drawn(double now)
    {
        _lastPaint = now;
        return false;
    }

    public void FrameEnded(in FrameTimes frame)
    {
        if (frame.Start - _lastPaint < QuietSeconds) return;
        long allocated = _allocated();
        if (allocated - _allocatedAtTrim < WorthTrimming) return;
        _resting?.Invoke();
        _trim();
        Trims++;
        _allocatedAtTrim = _allocated();
    }

    /// <summary>While work waits to be trimmed, the loop comes back for it when the quiet time is over.</summary>
    public double NextDueIn(double now) =>
        _allocated() - _allocatedAtTrim >= WorthTrimming ? Math.Max(0, _lastPaint + QuietSeconds - now) : double.PositiveInfinity;

    private static void TrimNow()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try { _ = MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
