namespace Lotto645.Engine.Input;

/// <summary>
/// Keys and typed text from a host, queued in the order they came and applied at the start of the next frame:
/// the back key is seen by that frame's updates, typing and editing keys go to the field focused by then (so
/// a tap on a field and the typing right after it in the same frame still meet).
/// </summary>
public sealed class KeyInput
{
    private readonly InputState _input;

    internal KeyInput(InputState input) => _input = input;

    public void Press(InputKey key)
    {
        switch (key)
        {
            case InputKey.Back: _input.QueueBack(); break;
            case InputKey.Backspace: _input.Queue(_input.Backspace); break;
            case InputKey.Enter: _input.Queue(() => { if (_input.Focused != null) _input.Submit(); }); break;
        }
    }

    /// <summary>Typed characters; control characters are left out.</summary>
    public void Type(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && rune.Value != 127) kept.Append(rune.ToString());
        if (kept.Length == 0) return;
        string s = kept.ToString();
        _input.Queue(() => _input.TypeText(s));
    }
}
