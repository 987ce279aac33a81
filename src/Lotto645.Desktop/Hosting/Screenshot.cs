/*
 * Takes a single PNG of the window once the game's clock reaches a set time. While the shot is
 * due, WantsPaint asks for a frame, and Drawn saves what that frame shows. Clearing the path then
 * ends both the paint requests and the timed wake-up.
 */
using Lotto645.Engine;
using Lotto645.Engine.Hosting;
using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Hosting;

/// <summary>With --screenshot: one PNG of the window, of the first frame painted once the time has come.</summary>
internal sealed class Screenshot(string path, double after, Game game, PlatformLog log) : IFrameService
{
    private string? _path = path;

    private bool Due => _path != null && game.Clock.RealtimeSinceStartup >= after;

    public bool WantsPaint(double now) => Due;

    public bool Drawn(double now)
    {
        if (!Due) return false;
        Save(_path!, log);
        // Cleared even when Save only logged a failure, so a failed shot is not tried again.
        _path = null;
        return false;
    }

    /// <summary>
    /// Counted on the game's clock, not on now: with after 5 and the clock at 3.5 this gives 1.5.
    /// </summary>
    public double NextDueIn(double now) =>
        _path != null ? after - game.Clock.RealtimeSinceStartup : double.PositiveInfinity;

    // Written beside the target and renamed, so a reader never sees half a picture.
    private static void Save(string path, PlatformLog log)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        // The name must end in .png, since raylib picks the format by extension; shot.png in
        // process 42 becomes .shot.42.tmp.png.
        string temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            Directory.CreateDirectory(dir);
            var image = DesktopWindow.ReadFrame();
            bool ok = Raylib.ExportImage(image, temp);
            Raylib.UnloadImage(image);
            if (!ok) throw new IOException("the picture could not be encoded");
            File.Move(temp, full, overwrite: true);
            log.Info($"Screenshot saved: {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Screenshot not saved: {Lotto645.Files.SaveFailure.Describe(e)}");
        }
    }
}
