using Raylib_cs;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// Notices the window events that call for a repaint though the scene did not change: focus, being shown
/// again after minimising or hiding, the pointer coming back over it (a window above may have moved away),
/// a new size.
/// </summary>
internal sealed class WindowWatch
{
    private (bool Focused, bool Minimized, bool Hidden, bool CursorIn, int Width, int Height) _last = Read();

    public bool Changed()
    {
        var now = Read();
        bool changed = now != _last || Raylib.IsWindowResized();
        _last = now;
        return changed;
    }

    private static (bool, bool, bool, bool, int, int) Read() =>
        (Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden(), Raylib.IsCursorOnScreen(),
         Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
