using System.Runtime.InteropServices;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// Settings for Mesa's software rasteriser (llvmpipe), the GL of a machine with no GPU driver (a virtual machine,
/// a remote desktop): it starts one raster thread per core and wakes them all each frame, which costs more than
/// the few places a frame draws again. Eight threads draw a whole picture in about 8 ms (four: 11.5 ms, too close
/// to a frame with the game's own work) and cost a draw 0.24 of a core (four: 0.20; fifteen: more for both;
/// measured on 15 cores). A GPU driver reads none of it; a value the user set is kept.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    /// <summary>Raster threads: eight, or one per core on a smaller machine.</summary>
    public static string Threads => Math.Min(8, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Before the GL is made: Mesa reads its settings from the process's C environment.</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        try { _ = SetEnv(ThreadsVariable, Threads, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
