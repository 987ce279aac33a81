using System.Diagnostics;

namespace Lotto645.Desktop.Tests;

/// <summary>The keyboard and the hover in the real window, fed by real X input.</summary>
[Collection(RealWindow.Fifth)]
public sealed class KeyboardWindowTests(FifthDisplay display)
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

    /// <summary>The rows of the search's result as the dump shows them: each text in draw order.</summary>
    private static List<string> ResultRows(Dump d) =>
        d.Nodes.Where(n => n.Path.Contains("/mpScrollView_SearchRank_Content_Trans/", StringComparison.Ordinal) && !string.IsNullOrEmpty(n.Text))
            .Select(n => n.Name + "=" + n.Text).ToList();

    /// <summary>The X clipboard's text on the app's display, read as another program reads it; bounded in time.</summary>
    private static string ReadClipboard(AppProcess app)
    {
        var info = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-o");
        info.ArgumentList.Add("-selection");
        info.ArgumentList.Add("clipboard");
        info.Environment["DISPLAY"] = app.Display;
        Process p;
        try { p = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("xclip is needed for the window tests (apt-get install xclip).", e); }
        using (p)
        {
            var text = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                Assert.Fail("xclip hung");
            }
            Assert.True(text.Wait(5_000), "xclip's output never ended");
            return text.Result;
        }
    }

    /// <summary>A chord as a hand plays it: Ctrl held across frames around the key.</summary>
    private static void CtrlChord(AppProcess app, string key)
    {
        app.Xdotool("keydown", "Control_L");
        app.WaitForFrames();
        app.Xdotool("key", key);
        app.WaitForFrames();
        app.Xdotool("keyup", "Control_L");
    }

    [WindowFact]
    public void Ctrl_4_and_a_typed_set_with_Enter_give_the_rows_of_tapped_numbers_and_Ctrl_C_puts_the_set_on_the_X_clipboard()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        var ready = app.PassStartScreens();
        CtrlChord(app, "4");
        app.WaitForDump(d => d.Named("mpTab_4") != null && d.Named("mpTab_2_2") == null, "the number search tab from Ctrl+4");

        app.Xdotool("type", "--delay", "40", "3 11 19 27 38 45");
        app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Search()"), "six typed numbers and the search button");
        app.Xdotool("key", "Return");
        var typed = app.WaitForDump(d => ResultRows(d).Count > 0, "the rows of the typed set");
        var typedRows = ResultRows(typed);

        CtrlChord(app, "c");
        app.WaitForDump(d => d.Nodes.Any(n => n.Name == "Toast"), "the toast of the copy");
        Assert.Equal("3,11,19,27,38,45", ReadClipboard(app));

        // The same six by taps, after a reset: the same rows.
        app.Click(typed, "Btn_ResetNum()");
        var reset = app.WaitForDump(d => ResultRows(d).Count == 0, "the reset");
        foreach (int n in new[] { 45, 3, 27, 11, 38, 19 })
        {
            var now = app.WaitForFrames();
            app.Click(now, $"Btn_SelectNum({n})");
        }
        var six = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Search()"), "six tapped numbers");
        app.Click(six, "Btn_Search()");
        var tapped = app.WaitForDump(d => ResultRows(d).Count > 0, "the rows of the tapped set");
        Assert.Equal(typedRows, ResultRows(tapped));
        _ = ready;
        _ = reset;
    }
}
