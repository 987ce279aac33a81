using System.Text;
using Lotto645.Engine;
using Raylib_cs;

namespace Lotto645.Desktop.Input;

/// <summary>
/// Reads the window's mouse and keyboard once a frame and hands them to the game: taps and scrolling through
/// <see cref="PointerController"/>, Escape and the mouse's back button as the back key, typing to the focused field.
/// </summary>
internal sealed class WindowInput
{
    private readonly Game _game;
    private readonly PointerController _pointer;
    private readonly StringBuilder _typed = new();

    public WindowInput(Game game)
    {
        _game = game;
        _pointer = new PointerController(game);
    }

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pointer.Press(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) _pointer.Move(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _pointer.Release(mouse);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) _pointer.Wheel(mouse, wheel);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
            _game.Input.QueueBack();

        var input = _game.Input;
        _typed.Clear();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp >= 32 && cp != 127 && System.Text.Rune.IsValid(cp)) _typed.Append(char.ConvertFromUtf32(cp));
        if (input.Focused == null) return;
        if (_typed.Length > 0) input.TypeText(_typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Submit();
    }
}
