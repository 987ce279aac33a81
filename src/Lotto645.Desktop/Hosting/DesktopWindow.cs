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

    private DesktopWindow(PlatformLog log)
    {
        _log = log;
        _last = Look();
    }

    /// <summary>Opens the window; null when it could not be opened.</summary>
    public static DesktopWindow? Open(int width, int height, string title, PlatformLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Not resizable: the command line's shape is the one the screens are checked at. No multisampling:
        // the shapes come anti-aliased from their textures, and a software GL pays for every sample.
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop paces itself: raylib's own frame wait spins for part of every frame.
        Raylib.SetTargetFPS(0);
        return new DesktopWindow(log);
    }

    /// <summary>Where files dropped on the window go.</summary>
    public Action<string[]>? FilesDropped { get; set; }

    /// <summary>From now on the window's mouse and keyboard go to <paramref name="game"/>.</summary>
    public void HandInputTo(Game game) => _input = new WindowInput(game);

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The window's place on the screen and its size.</summary>
    public WindowBox Box
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return new WindowBox((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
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
        Raylib.ClearBackground(Color.White);
        draw();
        Raylib.EndDrawing();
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

    public void Close() => Raylib.CloseWindow();

    /// <summary>
    /// The window events that call for a repaint though the scene did not change: focus, being shown again after
    /// minimising or hiding, the pointer coming back over it (a window above may have moved away), a new size.
    /// </summary>
    private bool Changed()
    {
        var now = Look();
        bool changed = now != _last || Raylib.IsWindowResized();
        _last = now;
        return changed;
    }

    private static (bool, bool, bool, bool, int, int) Look() =>
        (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden(), Raylib.IsCursorOnScreen(),
         Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
