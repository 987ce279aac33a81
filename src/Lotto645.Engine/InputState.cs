using Lotto645.Engine.Scene;

namespace Lotto645.Engine;

/// <summary>
/// Input as queued changes: a host (the window or a test) queues taps, the back key and typing; the engine
/// applies them at the start of the next frame, on the main thread.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<Action> _pending = new();
    private bool _pendingBack;

    /// <summary>True during the frame in which the back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    public InputField? Focused { get; private set; }

    public void QueueBack()
    {
        lock (_gate) _pendingBack = true;
    }

    public void QueueClick(Button button) => Queue(() => button.Click());

    public void Queue(Action action)
    {
        lock (_gate) _pending.Add(action);
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = null;
        if (old != null && old.IsFocused) old.EndEdit();
        if (field is { Interactable: true })
        {
            Focused = field;
            field.IsFocused = true;
        }
    }

    public void TypeText(string text)
    {
        if (Focused is { } f) f.Text += text;
    }

    public void Backspace()
    {
        if (Focused is { } f && f.Text.Length > 0) f.Text = f.Text[..^1];
    }

    public void Submit() => Focus(null);

    internal void BeginFrame(out List<Action> actions)
    {
        lock (_gate)
        {
            BackKeyDown = _pendingBack;
            _pendingBack = false;
            actions = _pending.Count == 0 ? Empty : new List<Action>(_pending);
            _pending.Clear();
        }
        if (Focused is { } f && (!f.Interactable || f.Owner is not { ActiveInHierarchy: true })) Focus(null);
    }

    private static readonly List<Action> Empty = new();
}
