using Lotto645.Desktop.Input;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// Where the window opens and how big, in the screen's pixels: the size asked for on the command line, else
/// the place it had when it last closed if that still lies on a connected monitor, else the largest 9:16
/// portrait that fits the monitor's work area with a title bar above it. No window or monitor is looked at
/// here; the window hands in what it found.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The smallest window every screen stays usable in.</summary>
    public const int MinWidth = 360, MinHeight = 480;

    /// <summary>The screens' reference size: a default window never grows past it.</summary>
    public const int MaxWidth = 1080, MaxHeight = 1920;

    /// <summary>What a window manager's title bar and frame take above the window's own area.</summary>
    public const int TitleBar = 40;

    /// <summary>A default window leaves at least a tenth of the work area's height free.</summary>
    public const double MaxHeightShare = 0.9;

    /// <summary>The size when nothing at all is known of the screen.</summary>
    public static readonly (int Width, int Height) NoMonitor = (540, 960);

    /// <summary>The default window size on a monitor whose work area is <paramref name="workArea"/>; null: no monitor.</summary>
    public static (int Width, int Height) DefaultSize(WindowBox? workArea)
    {
        if (workArea is not { Width: > 0, Height: > 0 } area) return NoMonitor;
        double tallest = Math.Min(area.Height * MaxHeightShare, area.Height - TitleBar);
        tallest = Math.Min(tallest, Math.Min(MaxHeight, area.Width * 16.0 / 9));
        // Heights in steps of 16 give whole widths at exactly 9:16.
        int height = (int)Math.Floor(tallest / 16) * 16;
        int width = height / 16 * 9;
        // On a screen too small for the minimum the window stays usable and the user moves it.
        return (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
    }

    /// <summary>
    /// The work area of the monitor at <paramref name="monitor"/>: where the desktop's published work area
    /// (which spans every monitor) overlaps it, else the whole monitor (no window manager keeps panels on it).
    /// </summary>
    public static WindowBox WorkAreaOf(WindowBox monitor, WindowBox? published) =>
        published is { } p && Intersect(monitor, p) is { Width: >= MinWidth, Height: >= MinHeight } overlap ? overlap : monitor;

    /// <summary>A window of <paramref name="size"/> centred in <paramref name="workArea"/>, its title bar inside it too.</summary>
    public static WindowBox Centred((int Width, int Height) size, WindowBox workArea)
    {
        int x = workArea.X + Math.Max(0, (workArea.Width - size.Width) / 2);
        int y = workArea.Y + TitleBar + Math.Max(0, (workArea.Height - TitleBar - size.Height) / 2);
        return new WindowBox(x, y, size.Width, size.Height);
    }

    /// <summary>Whether a remembered window lies wholly on one of <paramref name="monitors"/>, at a size still taken.</summary>
    public static bool Fits(WindowBox window, IReadOnlyList<WindowBox> monitors) =>
        window.Width >= MinWidth && window.Height >= MinHeight
        && monitors.Any(m => window.X >= m.X && window.Y >= m.Y
                             && (long)window.X + window.Width <= (long)m.X + m.Width
                             && (long)window.Y + window.Height <= (long)m.Y + m.Height);

    /// <summary>
    /// The window's box at start: the command line's size centred on the monitor, else the remembered box when it
    /// fits a monitor, else the default size centred.
    /// </summary>
    /// <param name="asked">the size of --size, or null</param>
    /// <param name="remembered">the box the window had when it last closed, or null</param>
    /// <param name="monitors">every connected monitor; empty when none is known</param>
    /// <param name="current">the monitor the window opens on, one of <paramref name="monitors"/></param>
    /// <param name="published">the desktop's work area, when its window manager publishes one</param>
    public static WindowBox Choose((int Width, int Height)? asked, WindowBox? remembered, IReadOnlyList<WindowBox> monitors, int current, WindowBox? published)
    {
        if (asked == null && remembered is { } r && Fits(r, monitors)) return r;
        if (monitors.Count == 0)
        {
            var (w, h) = asked ?? NoMonitor;
            return new WindowBox(0, 0, w, h);
        }
        var work = WorkAreaOf(monitors[Math.Clamp(current, 0, monitors.Count - 1)], published);
        return Centred(asked ?? DefaultSize(work), work);
    }

    private static WindowBox? Intersect(WindowBox a, WindowBox b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new WindowBox(x0, y0, x1 - x0, y1 - y0) : null;
    }
}
