/*
 * Drives the real app through its side menu to the privacy button while opening a page is bound to
 * fail, then checks the toast, the copied address and a clean exit. The one test makes two passes,
 * each with its own app process whose PATH is the temporary folder, rebuilt beforehand so the
 * second pass finds no leftover script. The clipboard is read from outside by running xclip on the
 * app's display.
 */
using System.Diagnostics;
using Lotto645.App.Bridge;

namespace Lotto645.Desktop.Tests;

/// <summary>A page the desktop cannot open, in the real window: the toast says so and the address is on the clipboard.</summary>
[Collection(RealWindow.Fifth)]
public sealed class LinkWindowTests(FifthDisplay display) : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "lotto645-links-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_bin, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void A_failing_or_missing_xdg_open_leaves_a_toast_and_the_address_on_the_clipboard()
    {
        foreach (bool present in new[] { true, false })
        {
            // PATH holds only this folder: with an xdg-open that records its address and fails, or with none.
            if (Directory.Exists(_bin)) Directory.Delete(_bin, recursive: true);
            Directory.CreateDirectory(_bin);
            string asked = Path.Combine(_bin, "asked");
            if (present)
            {
                string fake = Path.Combine(_bin, "xdg-open");
                // The script needs nothing from PATH: its shell has an absolute path and printf is
                // built into it. Writing without a line break lets the recorded address be
                // compared exactly; the non-zero exit reports the failure.
                File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s' \"$1\" > '{asked}'\nexit 4\n");
                File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            using var app = new AppProcess(display, null, new Dictionary<string, string> { ["PATH"] = _bin }, false, "--size", "540x960");
            app.Click(app.PassStartScreens(), "Btn_Open_SideMenu()", topmost: true);
            app.Click(app.WaitForDump(d => d.Named("mpSideMenuObject") != null, "the side menu"), "Btn_Privacy()", topmost: true);

            app.WaitForDump(d => d.Nodes.Any(n => n.Text == WebPages.CopiedAddressToast), "the toast that the address was copied");
            // Read while the app still runs, because an X11 selection is served by the program
            // that owns it.
            string copied = Clipboard(app.Display);
            Assert.StartsWith("https://", copied, StringComparison.Ordinal);
            if (present) Assert.Equal(File.ReadAllText(asked), copied);
            Assert.False(app.HasExited);
            Assert.Equal(0, app.Terminate());
        }
    }

    /// <summary>The CLIPBOARD selection of <paramref name="displayName"/>, as another program pastes it.</summary>
    private static string Clipboard(string displayName)
    {
        var info = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = displayName;
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting, so xclip cannot block on a full pipe.
        string text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xclip did not end");
        return text;
    }
}
