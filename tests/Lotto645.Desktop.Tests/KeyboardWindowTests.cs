namespace Lotto645.Desktop.Tests;

/// <summary>The keyboard and the hover in the real window, fed by real X input.</summary>
[Collection(RealWindow.First)]
public sealed class KeyboardWindowTests(FirstDisplay display)
{
    [WindowFact]
    public void The_pointer_hovers_a_tab_and_keys_move_a_shown_focus_that_Enter_presses()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        var ready = app.PassStartScreens();
        var search = ready.Named("mpTopUI_Btn[3]")!;
        app.Xdotool("mousemove", $"{ready.WindowX + search.Centre.X}", $"{ready.WindowY + search.Centre.Y}");
        app.WaitForDump(d => d.Hover == search.Path, "the hover on a tab");

        // A click moves the focus there without its ring; an arrow shows it on the next tab.
        app.ClickAt(ready, search.Centre);
        app.WaitForDump(d => d.Focus == search.Path && !d.FocusVisible, "the focus on the clicked tab");
        app.Xdotool("key", "Right");
        var next = app.WaitForDump(d => d.FocusVisible && d.Focus == ready.Named("mpTopUI_Btn[4]")!.Path, "the ring on the last tab");
        // Shift held across frames, as a hand holds it.
        app.Xdotool("keydown", "Shift_L");
        app.WaitForFrames();
        app.Xdotool("key", "Tab");
        app.WaitForFrames();
        app.Xdotool("keyup", "Shift_L");
        app.WaitForDump(d => d.FocusVisible && d.Focus == search.Path, "Shift+Tab back");
        app.Xdotool("key", "Tab");
        app.WaitForDump(d => d.Focus == next.Focus, "Tab on again");
        app.Xdotool("key", "Return");
        app.WaitForDump(d => d.Named("mpTab_5") != null, "the past draws tab pressed with Enter");
    }
}
