using System.Text;
using Lotto645.Engine;
using Lotto645.Engine.Input;
using Raylib_cs;

namespace Lotto645.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once a frame and feeds them to the game as raw events: the pointer's
/// press, moves (also without a button, for the hover), release, right-click and wheel, and keys and characters
/// from raylib's queues of what was pressed, so a key pressed and released within one frame is not lost. Each key
/// carries the modifiers held when the queue is read. Escape and the mouse's back button are the back key. The
/// mouse cursor shows what a click there would do: the hand over a button, the text beam over a field.
/// </summary>
internal sealed class WindowInput
{
    // Held down, these repeat outside the queue of presses.
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Tab,
    };

    private readonly Game _game;
    private readonly StringBuilder _typed = new();
    private MouseCursor _cursor = MouseCursor.Default;

    public WindowInput(Game game) => _game = game;

    public void Poll()
    {
        var pointer = _game.Pointer;
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Press(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsCursorOnScreen()) pointer.Move(mouse);
        else pointer.Leave();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) pointer.SecondaryPress(mouse);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) pointer.Wheel(mouse, wheel);

        // Characters first: "abc" and Enter typed within one frame end the edit with the text in it.
        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (Rune.IsValid(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) _game.Keys.Type(_typed.ToString());

        var keys = _game.Keys;
        var modifiers = Modifiers();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // A chord typed faster than a frame (Shift+Tab from a tool, a quick Ctrl+C) has let go of its modifier
            // by now; one pressed earlier in this queue still counts for the keys after it.
            modifiers |= ModifierOf(key);
            if (Map(key) is { } k) keys.Press(k, k == InputKey.Back ? KeyModifiers.None : modifiers);
        }
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(key) && Map(key) is { } k) keys.Press(k, modifiers);
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back)) keys.Press(InputKey.Back);

        ShowCursor();
    }

    private void ShowCursor()
    {
        var hovered = _game.Pointer.Hovered;
        var cursor = hovered?.Button != null ? MouseCursor.PointingHand : hovered?.Input != null ? MouseCursor.IBeam : MouseCursor.Default;
        if (cursor == _cursor) return;
        _cursor = cursor;
        Raylib.SetMouseCursor(cursor);
    }

    private static KeyModifiers Modifiers()
    {
        var m = KeyModifiers.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) m |= KeyModifiers.Shift;
        if (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) m |= KeyModifiers.Ctrl;
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Ctrl,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    internal static InputKey? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => InputKey.Back,
        KeyboardKey.Backspace => InputKey.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
        KeyboardKey.Tab => InputKey.Tab,
        KeyboardKey.Space => InputKey.Space,
        KeyboardKey.Left => InputKey.Left,
        KeyboardKey.Right => InputKey.Right,
        KeyboardKey.Up => InputKey.Up,
        KeyboardKey.Down => InputKey.Down,
        KeyboardKey.Home => InputKey.Home,
        KeyboardKey.End => InputKey.End,
        KeyboardKey.PageUp => InputKey.PageUp,
        KeyboardKey.PageDown => InputKey.PageDown,
        KeyboardKey.Delete => InputKey.Delete,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => InputKey.D0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => InputKey.D0 + (key - KeyboardKey.Kp0),
        >= KeyboardKey.A and <= KeyboardKey.Z => InputKey.A + (key - KeyboardKey.A),
        _ => null,
    };
}
