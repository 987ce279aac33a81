namespace Lotto645.Engine.Input;

/// <summary>The keys the game reacts to; a host maps its own key codes onto these.</summary>
public enum InputKey
{
    /// <summary>The phone's back key: Escape or the mouse's back button on a desktop.</summary>
    Back,
    Backspace,
    /// <summary>Ends the edit of the focused field, or presses the widget in focus.</summary>
    Enter,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Delete,
    // Digits of the main row and of the keypad alike.
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
