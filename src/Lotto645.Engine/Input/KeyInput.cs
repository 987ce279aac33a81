using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// Keys and typed text from a host, queued in the order they came and applied at the start of the next frame:
/// the back key is seen by that frame's updates, typing and editing keys go to the field focused by then (so
/// a tap on a field and the typing right after it in the same frame still meet).
/// <para>
/// A key goes, in this order, to: the field being edited (caret, selection, clipboard, Enter ends the edit;
/// keys that type are left to the text), the focus (<see cref="FocusController"/>: Tab, arrows, Enter and Space
/// on a shown focus, the paging keys), then the behaviours of the shown nodes, drawn on top first, through
/// <see cref="Behaviour.OnKey"/> until one takes it. Typed text goes to the field being edited, else to
/// <see cref="Behaviour.OnText"/> the same way. The back key stays apart: it sets <see cref="InputState.BackKeyDown"/>.
/// </para>
/// </summary>
public sealed class KeyInput
{
    private readonly Game _game;

    internal KeyInput(Game game) => _game = game;

    private InputState Input => _game.Input;

    public void Press(InputKey key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (key == InputKey.Back)
        {
            Input.QueueBack();
            return;
        }
        var e = new KeyEvent(key, modifiers);
        Input.Queue(() => Route(e));
    }

    /// <summary>Typed characters; control characters are left out.</summary>
    public void Type(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && rune.Value != 127) kept.Append(rune.ToString());
        if (kept.Length == 0) return;
        string s = kept.ToString();
        Input.Queue(() =>
        {
            if (Input.Focused != null) Input.TypeText(s);
            else Offer(b => b.OnText(s));
        });
    }

    private void Route(KeyEvent e)
    {
        if (Input.Focused is { } field && Edit(field, e)) return;
        if (_game.Focus.HandleKey(e)) return;
        Offer(b => b.OnKey(e));
    }

    /// <summary>The keys of a text field; false for what it leaves to the focus and the behaviours.</summary>
    private bool Edit(InputField f, KeyEvent e)
    {
        bool shift = e.Shift;
        var plain = e.Modifiers & ~KeyModifiers.Shift;
        if (plain == KeyModifiers.None)
        {
            switch (e.Key)
            {
                case InputKey.Left: f.MoveCaret(-1, shift); return true;
                case InputKey.Right: f.MoveCaret(1, shift); return true;
                case InputKey.Home: f.SetCaret(0, shift); return true;
                case InputKey.End: f.SetCaret(f.Text.Length, shift); return true;
                case InputKey.Backspace: f.DeleteBackward(); return true;
                case InputKey.Delete: f.DeleteForward(); return true;
                case InputKey.Enter: Input.Submit(); return true;
                // These type, and their text comes through Type.
                case InputKey.Space or >= InputKey.D0 and <= InputKey.Z: return true;
            }
            return false;
        }
        if (e.Modifiers != KeyModifiers.Ctrl) return false;
        var clipboard = _game.Platform.Get<IClipboard>();
        switch (e.Key)
        {
            case InputKey.A:
                f.SelectAll();
                return true;
            case InputKey.C:
                if (f.HasSelection) clipboard?.SetText(f.SelectedText);
                return true;
            case InputKey.X:
                if (f.HasSelection && clipboard != null)
                {
                    clipboard.SetText(f.SelectedText);
                    f.DeleteBackward();
                }
                return true;
            case InputKey.V:
                if (clipboard?.GetText() is { Length: > 0 } pasted) f.Insert(pasted);
                return true;
            // Ctrl+Left and Ctrl+Right move as far as without Ctrl; other Ctrl keys are shortcuts.
            case InputKey.Left: f.MoveCaret(-1); return true;
            case InputKey.Right: f.MoveCaret(1); return true;
            case InputKey.Backspace: f.DeleteBackward(); return true;
            case InputKey.Delete: f.DeleteForward(); return true;
        }
        return false;
    }

    /// <summary>Offers something to the behaviours of shown nodes, the one drawn on top first, until one takes it.</summary>
    private void Offer(Func<Behaviour, bool> handle)
    {
        var heard = new List<Behaviour>();
        foreach (var v in SceneWalk.Visible(_game.Roots))
            foreach (var b in v.Node.Behaviours)
                if (b.Started && !b.Destroyed) heard.Add(b);
        for (int i = heard.Count - 1; i >= 0; i--)
        {
            var b = heard[i];
            if (!b.Destroyed && b.Node.ActiveInHierarchy && handle(b)) return;
        }
    }
}
