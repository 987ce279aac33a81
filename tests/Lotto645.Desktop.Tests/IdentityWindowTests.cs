using System.Diagnostics;
using System.Globalization;

namespace Lotto645.Desktop.Tests;

/// <summary>A window test that reads the window's properties with xprop: skipped without a display, xprop or xdotool.</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    public XpropFactAttribute()
    {
        if (WindowDisplay.Available.Count == 0) Skip = "no display";
        else if (Tools.Find("xprop") == null) Skip = "no xprop (Debian package x11-utils)";
        else if (Tools.Find("xdotool") == null) Skip = "no xdotool";
    }
}

/// <summary>The window started from the installed launcher names itself as the entry does, for taskbars to match.</summary>
[Collection(RealWindow.Fourth)]
public sealed class IdentityWindowTests(FourthDisplay display, InstalledApp app) : IClassFixture<InstalledApp>, IDisposable
{
    private readonly PrivateHome _home = new();

    public void Dispose() => _home.Dispose();

    [XpropFact]
    public void The_launcher_s_window_has_the_class_lotto645_and_icons_up_to_256_px()
    {
        Assert.Equal(0, _home.Run(app.Program, "--install").Code);
        var entry = DesktopEntry.Read(Path.Combine(_home.DataHome, "applications", "lotto645.desktop"));

        // A user who has answered whether reminders come after the close, so the close below asks nothing.
        string prefs = Path.Combine(_home.ConfigHome, "lotto645", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        Lotto645.Files.AtomicFile.WriteAllText(prefs, $"{{\"{Lotto645.App.Reminders.CAlarmManager.BackgroundKey}\":0}}");
        using var window = _home.Start(entry["Exec"], new[] { "--size", "540x960", "--no-notify-agent", "--exit-after", "60" }, display.Name);
        try
        {
            string id = WindowOf(window.Id);
            string wmClass = Xprop(id, "WM_CLASS");
            Assert.Equal($"WM_CLASS(STRING) = \"{entry["StartupWMClass"]}\", \"{entry["StartupWMClass"]}\"", wmClass.Trim());
            // Every icon, read in full: xprop stops at a few kilobytes unless told otherwise.
            string icons = Tool("xprop", "-len", "4000000", "-id", id, "_NET_WM_ICON");
            foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256 })
                Assert.Contains($"Icon ({size} x {size})", icons, StringComparison.Ordinal);
            Assert.Contains("로또 645", Xprop(id, "WM_NAME"), StringComparison.Ordinal);

            XWindowClose.Close(display.Name, window.Id);
            Assert.True(window.WaitForExit(TimeSpan.FromSeconds(30)), "the window did not close");
            Assert.Equal(0, window.ExitCode);
        }
        finally
        {
            if (!window.HasExited) window.Kill();
        }
    }

    /// <summary>The window of process <paramref name="pid"/> once it is mapped, waited for a minute at most.</summary>
    private string WindowOf(int pid)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            string found = Tool("xdotool", "search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture));
            if (found.Split('\n', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } ids) return ids[^1].Trim();
            Thread.Sleep(100);
        }
        Assert.Fail($"no window of process {pid} within a minute");
        return "";
    }

    private string Xprop(string id, string property) => Tool("xprop", "-id", id, property);

    private string Tool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(info)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"{tool} did not end");
        _ = error.Result;
        return output;
    }
}
