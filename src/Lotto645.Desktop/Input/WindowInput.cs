using System.Text;
using Lotto645.Engine;
using Lotto645.Engine.Input;
using Raylib_cs;

namespace Lotto645.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once a frame and feeds them to the game as raw events: the pointer's
/// press, moves, release and wheel, and keys and characters from raylib's queues of what was pressed, so a key
/// pressed and released within one frame is not lost. Escape and the mouse's back button are the back key.
/// </summary>
internal sealed class WindowInput
{
    private readonly Game _game;
    private readonly StringBuilder _typed = new();

    public WindowInput(Game game) => _game = game;

    public void Poll()
    {
        var pointer = _game.Pointer;
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Press(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) pointer.Move(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(mouse);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) pointer.Wheel(mouse, wheel);

        // Characters first: "abc" and Enter typed within one frame end the edit with the text in it.
        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (Rune.IsValid(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        if (_typed.Length > 0) _game.Keys.Type(_typed.ToString());

        var keys = _game.Keys;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (Map(key) is { } k) keys.Press(k);
        // Held keys repeat outside the queue of presses.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) keys.Press(InputKey.Backspace);
        if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back)) keys.Press(InputKey.Back);
    }

    internal static InputKey? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => InputKey.Back,
        KeyboardKey.Backspace => InputKey.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
        _ => null,
    };
}
