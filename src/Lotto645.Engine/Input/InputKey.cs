namespace Lotto645.Engine.Input;

/// <summary>The keys the app reacts to; a host maps its own key codes onto these.</summary>
public enum InputKey
{
    /// <summary>The phone's back key: Escape or the mouse's back button on a desktop.</summary>
    Back,
    Backspace,
    /// <summary>Ends the edit of the focused field.</summary>
    Enter,
}
