namespace Lotto645.Engine.Input;

/// <summary>The modifier keys held with a key; Ctrl stands for the platform's command key.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Ctrl = 2,
    Alt = 4,
}
