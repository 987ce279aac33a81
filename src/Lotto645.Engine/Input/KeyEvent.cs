namespace Lotto645.Engine.Input;

/// <summary>One key press (or a held key's repeat) with the modifiers held at that moment.</summary>
public readonly record struct KeyEvent(InputKey Key, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Ctrl => (Modifiers & KeyModifiers.Ctrl) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;

    /// <summary>The key with exactly these modifiers: <c>e.Is(InputKey.C, KeyModifiers.Ctrl)</c> is Ctrl+C and not Ctrl+Shift+C.</summary>
    public bool Is(InputKey key, KeyModifiers modifiers = KeyModifiers.None) => Key == key && Modifiers == modifiers;

    /// <summary>The digit of a digit key, else -1.</summary>
    public int Digit => Key is >= InputKey.D0 and <= InputKey.D9 ? Key - InputKey.D0 : -1;

    public override string ToString() =>
        (Ctrl ? "Ctrl+" : "") + (Alt ? "Alt+" : "") + (Shift ? "Shift+" : "") + (Digit >= 0 ? Digit.ToString() : Key.ToString());
}
