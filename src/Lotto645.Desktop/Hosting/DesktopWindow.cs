using System.Diagnostics;
using Lotto645.Desktop.Input;
using Lotto645.Desktop.Platform;
using Lotto645.Engine;
using Lotto645.Engine.Hosting;
using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// The app's one window, and the one place that asks raylib about it: opening it, its size and place on the
/// screen, its events, the start and end of drawing, the shake that stands in for a vibration, closing it.
/// </summary>
internal sealed class DesktopWindow : IGameWindow
{
    private readonly PlatformLog _log;
    private readonly WindowShake _shake = new();
    private WindowInput? _input;
    private (bool Focused, bool Minimized, bool Hidden, bool CursorIn, int Width, int Height) _last;
    private (int X, int Y) _home;
    private bool _shaking;
    private bool _shown;
    private readonly KeptBackBuffer? _kept;
    // The screen may have lost the window's picture (shown again, uncovered, new size): the next one is shown whole.
    private bool _showWhole = true;
    // The size the GL last took the window to have.
    private (int Width, int Height) _glSize;

    private DesktopWindow(PlatformLog log, KeptBackBuffer? kept)
    {
        _log = log;
        _kept = kept;
        _last = Look();
    }

    /// <summary>
    /// Whether the back buffer keeps the picture between frames and only the places drawn again are shown (a
    /// software GL): the drawing then goes on from the last picture, with <see cref="Drawn"/> saying where.
    /// </summary>
    public bool KeepsPicture => _kept != null;

    /// <summary>Where the frame just drawn differs from the last (window pixels); null: everywhere.</summary>
    public Func<IReadOnlyList<Lotto645.Engine.Scene.RectF>?>? Drawn { get; set; }

    /// <summary>
    /// Opens the window at <paramref name="asked"/> (--size), else at <paramref name="remembered"/> when that still
    /// lies on a connected monitor, else at the default size for the monitor; null when it could not be opened.
    /// </summary>
    public static DesktopWindow? Open((int Width, int Height)? asked, WindowBox? remembered, string title, PlatformLog log,
        Task<byte[][]>? icons = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Resizable and maximisable, at any shape: the screens lay out again each frame at the window's size.
        // Drawn at the monitor's own pixels. Hidden until it has its size and place, which need the monitors,
        // which raylib tells only once a window is open. No multisampling: the shapes come anti-aliased from
        // their textures, and a software GL pays for every sample.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        var first = asked ?? WindowPlacement.NoMonitor;
        SoftwareGl.Prepare();
        Raylib.InitWindow(first.Width, first.Height, title);
        if (!Raylib.IsWindowReady()) return null;
        WindowIdentity.Apply(log, icons);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself: raylib's own frame wait spins for part of every frame.
        Raylib.SetTargetFPS(0);

        var monitors = Monitors();
        var published = X11WorkArea.Read();
        var box = WindowPlacement.Choose(asked, remembered, monitors, Raylib.GetCurrentMonitor(), published);
        var density = new PixelDensity(Raylib.GetWindowScaleDPI().X);
        var (minWidth, minHeight) = density.MinimumWindow;
        Raylib.SetWindowMinSize(minWidth, minHeight);
        // In the screen's pixels, as X11 counts them whatever the scale.
        Raylib.SetWindowSize(box.Width, box.Height);
        if (monitors.Count > 0) Raylib.SetWindowPosition(box.X, box.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // The new size arrives as an event; the game's first frame is laid out at it, not at the opening size.
        for (int i = 0; i < 50 && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != (box.Width, box.Height); i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
        // The pointer in the window's pixels, the same pixels the game is laid out and drawn in.
        Raylib.SetMouseOffset(0, 0);
        Raylib.SetMouseScale(1, 1);
        string where = published is { } p ? $"work area {p.Width}x{p.Height}+{p.X}+{p.Y}" : "no published work area";
        var kept = Environment.GetEnvironmentVariable(WholeSwapVariable) == "1" ? null : KeptBackBuffer.Open();
        log.Info($"Window {box.Width}x{box.Height}+{box.X}+{box.Y} ({(asked != null ? "asked" : box == remembered ? "remembered" : "default")}; "
                 + $"{monitors.Count} monitor(s), {where}; pixel scale {density.Scale:0.##}; "
                 + (kept != null ? "software GL, changed places shown" : "whole pictures swapped") + ").");
        return new DesktopWindow(log, kept);
    }

    /// <summary>Set to 1, every picture is swapped whole, as with a GPU.</summary>
    public const string WholeSwapVariable = "LOTTO645_WHOLE_SWAP";

    private static List<WindowBox> Monitors()
    {
        var list = new List<WindowBox>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowBox((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Where files dropped on the window go.</summary>
    public Action<string[]>? FilesDropped { get; set; }

    /// <summary>From now on the window's mouse and keyboard go to <paramref name="game"/>.</summary>
    public void HandInputTo(Game game) => _input = new WindowInput(game);

    /// <summary>
    /// The drawable size in pixels: the framebuffer's. raylib's "screen" size is in scaled units only until the
    /// first resize on X11, so the game is laid out, drawn and hit-tested in the framebuffer's pixels throughout.
    /// </summary>
    public (int Width, int Height) Size => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>The window's place on the screen and its size, in the screen's pixels.</summary>
    public WindowBox Box
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return new WindowBox((int)p.X, (int)p.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
    }

    /// <summary>The place and size to remember at the close: null while minimised or hidden, where it means nothing.</summary>
    public WindowBox? PlaceToKeep => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() ? null : _shaking ? Box with { X = _home.X, Y = _home.Y } : Box;

    /// <summary>The frame's pixels as drawn so far, top row first, RGBA; the caller unloads the image.</summary>
    public static unsafe Image ReadFrame()
    {
        Rlgl.DrawRenderBatchActive(); // the frame's last shapes are still batched until now
        // raylib's own screen read sizes itself by its scaled screen size, which after a resize is no longer the
        // framebuffer's; the framebuffer is read at its own size.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The monitor's pixel density; 96 when the monitor does not say or says something implausible.</summary>
    public float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return 96;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50 and <= 1000 ? dpi : 96;
    }

    /// <summary>Jiggles the window for a moment, the desktop's short vibration.</summary>
    public void Shake() => _shake.Start();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool HasWaiting => Raylib.IsFileDropped();

    public bool BeginFrame()
    {
        bool changed = Changed();
        if (Raylib.IsFileDropped())
        {
            var files = Raylib.GetDroppedFiles();
            FilesDropped?.Invoke(files);
        }
        return changed;
    }

    public void Paint(Action draw)
    {
        Raylib.BeginDrawing();
        // raylib scales drawing by the monitor's scale from the window's first size on; everything here is
        // already in the framebuffer's pixels.
        Rlgl.LoadIdentity();
        if (_kept == null)
        {
            Raylib.ClearBackground(Color.White);
            draw();
            Raylib.EndDrawing();
        }
        else
        {
            // The picture goes on from the last one; only its new places are copied to the screen, no swap. The
            // GL looks at the window's size again only after a swap, so a new size is swapped first (showing the
            // last picture once more), and the picture drawn whole at it.
            if (Size != _glSize)
            {
                Raylib.SwapScreenBuffer();
                _glSize = Size;
                _showWhole = true;
            }
            draw();
            Rlgl.DrawRenderBatchActive();
            var (width, height) = Size;
            _kept.Show(_showWhole ? null : Drawn?.Invoke(), width, height);
            _showWhole = false;
            Raylib.PollInputEvents();
        }
        if (!_shown)
        {
            _shown = true;
            _log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start.");
        }
    }

    public void ReadInput() => _input?.Poll();

    public bool WaitEvents(double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Raylib.PollInputEvents();
        _input?.Poll();
        return Changed();
    }

    public bool Animate(double now)
    {
        if (_shake.Offset(now) is { } offset)
        {
            if (!_shaking)
            {
                var p = Raylib.GetWindowPosition();
                _home = ((int)p.X, (int)p.Y);
            }
            _shaking = true;
            Raylib.SetWindowPosition(_home.X + offset.X, _home.Y + offset.Y);
        }
        else if (_shaking)
        {
            _shaking = false;
            Raylib.SetWindowPosition(_home.X, _home.Y);
        }
        return _shaking;
    }

    /// <summary>Brings the window to the front, restored when minimised.</summary>
    public void Raise()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    public void Close() => Raylib.CloseWindow();

    /// <summary>
    /// The window events that call for a repaint though the scene did not change: focus, being shown again after
    /// minimising or hiding, the pointer coming back over it (a window above may have moved away), a new size.
    /// </summary>
    private bool Changed()
    {
        var now = Look();
        bool changed = now != _last || Raylib.IsWindowResized() || _kept?.Exposed() == true;
        _last = now;
        _showWhole |= changed;
        return changed;
    }

    private static (bool, bool, bool, bool, int, int) Look() =>
        (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden(), Raylib.IsCursorOnScreen(),
         Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
}
