using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;

namespace Lotto645.Desktop.Tests;

/// <summary>One node of the app's UI dump, as a black-box test reads it.</summary>
internal sealed record DumpNode(string Path, string Name, double X, double Y, double W, double H, string? Text, string? OnClick, bool Clipped)
{
    public (int X, int Y) Centre => ((int)Math.Round(X + W / 2), (int)Math.Round(Y + H / 2));
}

internal sealed record Dump(long Frame, int WindowX, int WindowY, int Width, int Height, IReadOnlyList<DumpNode> Nodes,
    string? Focus = null, bool FocusVisible = false, string? Hover = null)
{
    public DumpNode? Named(string name) => Nodes.FirstOrDefault(n => n.Name == name);

    public static Dump? TryParse(string json)
    {
        try
        {
            var o = JsonNode.Parse(json)!.AsObject();
            var w = o["window"]!;
            var nodes = o["nodes"]!.AsArray().Select(n =>
            {
                var r = n!["rect"]!.AsArray();
                return new DumpNode((string)n["path"]!, (string)n["name"]!, (double)r[0]!, (double)r[1]!, (double)r[2]!, (double)r[3]!,
                    (string?)n["text"], (string?)n["onClick"], (bool)n["clipped"]!);
            }).ToList();
            var focus = o["focus"];
            return new Dump((long)o["frame"]!, (int)w["x"]!, (int)w["y"]!, (int)w["width"]!, (int)w["height"]!, nodes,
                (string?)focus?["path"], focus?["visible"] is { } visible && (bool)visible, (string?)o["hover"]);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }
}

/// <summary>
/// The built app started as a child process, as a user would start it, with its folders under a fresh
/// temporary root and a UI dump to watch. Waits poll with a generous bound; none of them is a fixed sleep.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <summary>Starts the app on <paramref name="display"/>; "{root}" in an argument stands for the run's root folder.</summary>
    public AppProcess(WindowDisplay display, params string[] extra) : this(display, null, false, extra) { }

    /// <summary>
    /// Starts the app with <paramref name="environment"/> added to its own; only with <paramref name="startsAgent"/>
    /// does it start the reminder agent as it quits (which would outlive the test otherwise).
    /// </summary>
    public AppProcess(WindowDisplay display, IReadOnlyDictionary<string, string>? environment, bool startsAgent, params string[] extra)
        : this(display, null, environment, startsAgent, extra) { }

    /// <summary>As above, with <paramref name="prepare"/> run on the root folder before the app starts (files a user already has).</summary>
    public AppProcess(WindowDisplay display, Action<string>? prepare, IReadOnlyDictionary<string, string>? environment, bool startsAgent, params string[] extra)
    {
        Display = display.Name;
        Root = Path.Combine(Path.GetTempPath(), "lotto645-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        prepare?.Invoke(Root);
        DumpPath = Path.Combine(Root, "ui.json");
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.Desktop.dll");
        Assert.True(File.Exists(dll), $"The app is not built next to the tests: {dll}");

        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { dll, "--data-root", Root, "--ui-dump", DumpPath, "--ui-dump-interval", DumpInterval }.Concat(extra.Select(e => e.Replace("{root}", Root))))
            info.ArgumentList.Add(a);
        if (!startsAgent) info.ArgumentList.Add("--no-notify-agent");
        info.Environment["DISPLAY"] = Display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    // Short, so waiting for frames to pass costs a few hundredths of a second instead of a second.
    private const string DumpInterval = "0.02";

    public string Root { get; }
    /// <summary>The X display the window is on, where its input is sent.</summary>
    public string Display { get; }
    public string DumpPath { get; }
    public string LogPath => Path.Combine(Root, "state", "lotto645", "lotto645.log");
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;
    public int Pid => _process.Id;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public Dump? ReadDump()
    {
        try { return File.Exists(DumpPath) ? Dump.TryParse(File.ReadAllText(DumpPath)) : null; }
        catch (IOException) { return null; }
    }

    /// <summary>Polls the dump until <paramref name="condition"/> holds; fails with what the app said if it never does.</summary>
    /// <summary>
    /// A first start pops the community statistics window up once the statistics are in (the hosted service
    /// opens the feature); closes it with a real click on its button, as a user would before going on.
    /// </summary>
    public Dump CloseStatisticsWindow()
    {
        var shown = WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Total_Result_OK()"), "the statistics window");
        // As with the update notice: a click that came while the window still moved in is given again.
        for (int attempt = 0; attempt < 3 && shown.Named("mpTotal_Result_Window") != null; attempt++)
        {
            Click(shown, "Btn_Total_Result_OK()");
            shown = TryWaitForDump(d => d.Named("mpTotal_Result_Window") == null, TimeSpan.FromSeconds(10)) ?? ReadDump() ?? shown;
        }
        return WaitForDump(d => d.Named("mpTotal_Result_Window") == null, "the statistics window to close");
    }

    /// <summary>
    /// What a user meets on a first start before the tabs: waits for the logo to go, dismisses the update
    /// notice, then closes the statistics window; returns the dump of the tabs that are left.
    /// </summary>
    public Dump PassStartScreens()
    {
        var notice = WaitForDump(d => d.Named("mpLogo") == null && d.Named("mpUpdate_Notice_Window") != null, "the update notice");
        // On a loaded machine the first click can land while the notice still comes in: a user clicks again.
        for (int attempt = 0; attempt < 3 && notice.Named("mpUpdate_Notice_Window") != null; attempt++)
        {
            Click(notice, "Btn_Update_Notice_OK()");
            notice = TryWaitForDump(d => d.Named("mpUpdate_Notice_Window") == null, TimeSpan.FromSeconds(10)) ?? ReadDump() ?? notice;
        }
        WaitForDump(d => d.Named("mpUpdate_Notice_Window") == null, "the update notice to close");
        return CloseStatisticsWindow();
    }

    /// <summary>
    /// A real click on the shown button that calls <paramref name="handler"/>: the first in draw order, or
    /// with <paramref name="topmost"/> the last drawn, which is the one on top.
    /// </summary>
    public void Click(Dump dump, string handler, bool topmost = false)
    {
        bool Shown(DumpNode n) => n.OnClick == handler && !n.Clipped;
        DumpNode? Find(Dump d) => topmost ? d.Nodes.LastOrDefault(Shown) : d.Nodes.FirstOrDefault(Shown);
        var node = Find(dump);
        Assert.True(node != null, $"No shown button calls {handler}.");
        // A window that slides or fades in moves its buttons for a few frames: the click goes where the button
        // rests, as a user's would (two dumps in a row agree), within a bounded wait.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            var next = WaitForFrames();
            var again = Find(next);
            if (again == null) break;
            bool rests = again.X == node.X && again.Y == node.Y && again.W == node.W && again.H == node.H
                && next.WindowX == dump.WindowX && next.WindowY == dump.WindowY;
            (dump, node) = (next, again);
            if (rests) break;
        }
        ClickAt(dump, node.Centre);
    }

    /// <summary>A real click held across frames, as a finger would be, at a point of the dump's window.</summary>
    public void ClickAt(Dump dump, (int X, int Y) centre)
    {
        Xdotool("mousemove", $"{dump.WindowX + centre.X}", $"{dump.WindowY + centre.Y}");
        Xdotool("mousedown", "1");
        WaitForFrames();
        Xdotool("mouseup", "1");
        // Let a frame see the release, or a click that follows would look like one long press.
        WaitForFrames();
    }

    /// <summary>Writes the prefs a user has who already answered whether reminders come after the app is closed.</summary>
    public static void ChoseBackground(string root, bool yes)
    {
        // As an earlier run of the app wrote it: the user's alone.
        string prefs = Path.Combine(root, "config", "lotto645", "prefs.json");
        Lotto645.Files.AtomicFile.WriteAllText(prefs, $"{{\"{Lotto645.App.Reminders.CAlarmManager.BackgroundKey}\":{(yes ? 1 : 0)}}}");
    }

    /// <summary>Real X input on the window's display (keys, typing, the mouse).</summary>
    public void Xdotool(params string[] args) => XInput.Run(Display, args);

    /// <summary>Asks the window to close as a window manager's close button does.</summary>
    public void CloseWindow() => XWindowClose.Close(Display, Pid);

    /// <summary>The first dump that meets the condition within <paramref name="limit"/>, or null.</summary>
    public Dump? TryWaitForDump(Func<Dump, bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (ReadDump() is { } d && condition(d)) return d;
            if (_process.HasExited) return null;
            Thread.Sleep(50);
        }
        return null;
    }

    public Dump WaitForDump(Func<Dump, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (ReadDump() is { } d && condition(d)) return d;
            Assert.False(_process.HasExited, $"The app ended (code {SafeExitCode()}) while waiting for {what}.\n{Output}");
            Thread.Sleep(50);
        }
        Assert.Fail($"Gave up waiting for {what}.\nLast dump frame {ReadDump()?.Frame}.\n{Output}");
        return null!;
    }

    /// <summary>Waits until the app has written the dump twice more, so at least one whole frame has run since now.</summary>
    public Dump WaitForFrames()
    {
        long seen = WaitForDump(_ => true, "a dump").Frame;
        long next = WaitForDump(d => d.Frame > seen, "the next dump").Frame;
        return WaitForDump(d => d.Frame > next, "one more dump");
    }

    public void WaitForFile(string path)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path) && clock.Elapsed < Patience)
        {
            Assert.False(_process.HasExited && !File.Exists(path), $"The app ended before writing {path}.\n{Output}");
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(path), $"No {path} after {Patience}.\n{Output}");
    }

    public string WaitForLog(string line)
    {
        var clock = Stopwatch.StartNew();
        string text = "";
        while (clock.Elapsed < Patience)
        {
            text = File.Exists(LogPath) ? ReadShared(LogPath) : "";
            if (text.Contains(line, StringComparison.Ordinal)) return text;
            Thread.Sleep(50);
        }
        Assert.Fail($"The log never said {line}.\n{text}\n{Output}");
        return text;
    }

    /// <summary>Asks the app to stop as a system does, with SIGTERM, and returns its exit code.</summary>
    public int Terminate()
    {
        Assert.Equal(0, kill(_process.Id, 15));
        return WaitForExit();
    }

    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(Patience), $"The app did not end.\n{Output}");
        _process.WaitForExit(); // lets the output readers finish
        return _process.ExitCode;
    }

    private string SafeExitCode() => _process.HasExited ? _process.ExitCode.ToString() : "running";

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); _process.WaitForExit(10_000); }
            catch (InvalidOperationException) { }
        }
        _process.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Real X input through xdotool, on one display.</summary>
internal static class XInput
{
    public static void Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args) info.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("xdotool is needed for the window tests (apt-get install xdotool).", e); }
        using (p)
        {
            Assert.True(p.WaitForExit(30_000), "xdotool hung");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        }
    }
}

/// <summary>Asks a window to close as a window manager's close button does (WM_DELETE_WINDOW), through Xlib.</summary>
internal static class XWindowClose
{
    private const int ClientMessage = 33;

    public static void Close(string displayName, int pid)
    {
        ulong window = FindWindow(displayName, pid);
        IntPtr display = XOpenDisplay(displayName);
        Assert.True(display != IntPtr.Zero, "cannot open the display");
        try
        {
            ulong protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            ulong delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on 64-bit Linux: type, serial, send_event, display, window, message_type, format, data.
            var e = new byte[192];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), display.ToInt64());
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, e));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static ulong FindWindow(string display, int pid)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = display;
        foreach (var a in new[] { "search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(ids.Length > 0, $"no window of process {pid}");
        return ulong.Parse(ids[^1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
}
