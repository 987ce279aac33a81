using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine;

/// <summary>
/// Input as queued changes: a host (the window or a test) queues taps, the back key and typing on the main
/// thread's queue; the engine applies them at the start of the next frame.
/// </summary>
public sealed class InputState
{
    private readonly Scheduler _queue;
    private readonly Func<Input.FocusController> _focus;

    internal InputState(Scheduler queue, Func<Input.FocusController> focus)
    {
        _queue = queue;
        _focus = focus;
    }

    /// <summary>True during the frame in which the back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>The field being edited: typing goes there.</summary>
    public InputField? Focused { get; private set; }

    public void QueueBack() => Queue(() => BackKeyDown = true);

    public void QueueClick(Button button) => Queue(() => button.Click());

    public void Queue(Action action) => _queue.PostInput(action);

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
            // The edit starts with the caret at the end, as tapping into a phone's field does.
            field.SetCaret(field.Text.Length);
            _focus().Editing(field);
        }
    }

    /// <summary>Types at the caret of the field being edited, over its selection.</summary>
    public void TypeText(string text)
    {
        if (Focused is { } f) f.Insert(text);
    }

    public void Backspace()
    {
        if (Focused is { } f) f.DeleteBackward();
    }

    public void Submit()
    {
        var field = Focused;
        Focus(null);
        field?.OnSubmit?.Invoke(field.Text);
    }

    /// <summary>Renews the frame's state before its queued input runs: the back key is down only in the frame it came.</summary>
    internal void BeginFrame()
    {
        BackKeyDown = false;
        if (Focused is { } f && (!f.Interactable || f.Owner is not { ActiveInHierarchy: true })) Focus(null);
    }
}
