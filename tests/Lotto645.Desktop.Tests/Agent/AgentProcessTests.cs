/*
 * Runs the built agent and window as separate processes and judges them by exit codes and by what
 * they leave on disk: the recorded notify-send calls, the schedule, the log, the login entry and
 * the stored settings. The constructor puts the recording script in place before a test starts a
 * process, and Environment puts its folder ahead of the inherited PATH. Tests that use StartAgent
 * work under _root, while those that open an AppProcess check the files under that object's own
 * root. Processes noted in _started are ended by Dispose before the folder is deleted.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>
/// The agent as the real executable, showing through a recording notify-send placed first on PATH: each
/// call appends its arguments, one line per notification. The windows it opens are on the first window
/// collection's display, so they never cover a window that another test clicks at.
/// </summary>
[Collection(RealWindow.First)]
public sealed class AgentProcessTests : IDisposable
{
    private readonly FirstDisplay _display;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-agentp-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Also takes processes that the tests did not start themselves but found by a pid in a log, so
    /// that Dispose ends those too.
    /// </summary>
    private readonly List<Process> _started = new();

    public AgentProcessTests(FirstDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(Path.Combine(_root, "bin"));
        // By default the script reports no tapped action; a test that needs a tap calls AnswerWith
        // again, which overwrites the script.
        AnswerWith("");
    }

    /// <summary>The recording notify-send, which ends by running <paramref name="answer"/> (e.g. printing the tapped action).</summary>
    private void AnswerWith(string answer)
    {
        string script = Path.Combine(_root, "bin", "notify-send");
        // The arguments are joined first, with a | after each, and appended in one go: the
        // arguments "a" and "b c" give the line a|b c|. A call with --print-id gets 9 as its id,
        // printed before the answer.
        File.WriteAllText(script, $"#!/bin/sh\nline=$(printf '%s|' \"$@\")\nprintf '%s\\n' \"$line\" >> '{ShownPath}'\ncase \"$*\" in *--print-id*) echo 9;; esac\n{answer}\n");
        // A newly written file has no execute bit, and without it the PATH search would pass over
        // this script to a later notify-send.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private string ShownPath => Path.Combine(_root, "shown.txt");
    private string SchedulePath => Path.Combine(_root, "state", "lotto645", "notifications.json");
    private string LogPath => Path.Combine(_root, "state", "lotto645", "lotto645.log");
    /// <summary>
    /// This name hides the System class inside the type, which is why System.Environment is written
    /// out in full.
    /// </summary>
    private Dictionary<string, string> Environment => new()
    {
        ["PATH"] = Path.Combine(_root, "bin") + ":" + System.Environment.GetEnvironmentVariable("PATH"),
        ["DISPLAY"] = _display.Name,
    };

    /// <summary>
    /// The script creates the file on its first call, so no file means that nothing has been shown
    /// yet.
    /// </summary>
    private string[] Shown() => File.Exists(ShownPath) ? File.ReadAllLines(ShownPath) : Array.Empty<string>();

    private void Schedule(string title, string text, DateTime at, bool replace = false)
    {
        // The schedule is written before an agent has run here, so the state folder may not exist
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(SchedulePath)!);
        var s = new InProcessNotifications(SchedulePath);
        s.RegisterChannel(CNotiManager.DefaultChannel());
        if (replace) s.CancelAll();
        s.Schedule(new LocalNotification { Title = title, Text = text, FireTime = at }, CNotiManager.ChannelId);
    }

    private Process StartAgent()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.Desktop.dll");
        // DOTNET_HOST_PATH names the dotnet to run when it is set and not empty; otherwise dotnet
        // is looked up on PATH.
        var info = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { dll, "--notify-agent", "--data-root", _root }) info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) info.Environment[k] = v;
        var p = Process.Start(info)!;
        _started.Add(p);
        // Both streams are drained although no test reads them: a full pipe would block the agent,
        // and the wait for its exit would run out.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void The_agent_shows_a_due_reminder_on_the_desktop_once_and_ends_with_nothing_left()
    {
        Schedule(CNotiManager.BuyTitle, "<b>추천번호</b> & 시뮬레이션", DateTime.Now.AddSeconds(1.5));
        var agent = StartAgent();

        Assert.True(agent.WaitForExit(30_000), "the agent did not end");
        Assert.Equal(0, agent.ExitCode);
        // The last | is the script's own, as it follows the final argument too. The markup
        // characters of the text must arrive as entities, so that a desktop which reads bodies as
        // markup shows them as written.
        Assert.Equal(new[] { $"--app-name=로또 645|--action=default=앱 열기|--wait|--print-id|--|{CNotiManager.BuyTitle}|&lt;b&gt;추천번호&lt;/b&gt; &amp; 시뮬레이션|" }, Shown());
        Assert.Empty(new InProcessNotifications(SchedulePath).Pending);
    }

    [Fact]
    public void A_second_agent_of_the_same_user_leaves_at_once()
    {
        // An hour ahead, so the first agent still has something to wait for when the second one
        // comes.
        Schedule(CNotiManager.BuyTitle, CNotiManager.BuyText, DateTime.Now.AddHours(1));
        var first = StartAgent();
        // Waits for the log line, since a live process alone does not show that the agent is up;
        // started too early, the second could be the one that stays.
        WaitFor(() => File.Exists(LogPath) && File.ReadAllText(LogPath).Contains("Reminder agent started", StringComparison.Ordinal), "the first agent");

        var second = StartAgent();
        Assert.True(second.WaitForExit(30_000), "the second agent did not end");
        Assert.Equal(0, second.ExitCode);
        Assert.Contains("another one already runs", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.False(first.HasExited);
    }

    [WindowFact]
    public void After_the_window_quits_the_agent_it_started_shows_a_reminder_that_falls_due()
    {
        int agentPid;
        // The user has allowed reminders after the close.
        using (var app = new AppProcess(_display, root => AppProcess.ChoseBackground(root, yes: true), Environment, startsAgent: true, "--exit-after", "3"))
        {
            Assert.Equal(0, app.WaitForExit());
            string log = File.ReadAllText(app.LogPath);
            // The agent is started by the window and not by the test, so its pid can only be had
            // from the log.
            var started = Regex.Match(log, @"Reminder agent started \(pid (\d+)\)");
            Assert.True(started.Success, log);
            agentPid = int.Parse(started.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // GetProcessById throws when no such process runs, so this line also proves that the
            // agent has outlived the window.
            var agent = Process.GetProcessById(agentPid);
            _started.Add(agent);

            // The login entry starts the same agent over the same files.
            string entry = File.ReadAllText(Path.Combine(app.Root, "config", "autostart", "lotto645-reminders.desktop"));
            Assert.Contains("--notify-agent --data-root " + app.Root, entry, StringComparison.Ordinal);
            Assert.Empty(Shown()); // the week's reminders are not due yet

            // A reminder falls due after the window has gone.
            var s = new InProcessNotifications(Path.Combine(app.Root, "state", "lotto645", "notifications.json"));
            // Adds to the file without cancelling, so the week's reminders stay, and the agent
            // already running has to pick up the change from another process.
            s.Schedule(new LocalNotification { Title = CNotiManager.LuckTitle, Text = CNotiManager.LuckText, FireTime = DateTime.Now.AddSeconds(1) }, CNotiManager.ChannelId);
            WaitFor(() => Shown().Length == 1, "the reminder on the desktop");
            Assert.Equal($"--app-name=로또 645|--action=default=앱 열기|--wait|--print-id|--|{CNotiManager.LuckTitle}|{CNotiManager.LuckText}|", Shown()[0]);
            Assert.False(agent.HasExited); // the week's other reminders are still to come
        }
    }

    [WindowFact]
    public void A_first_start_with_reminders_on_writes_no_login_entry_until_the_user_says_yes_at_the_close()
    {
        // Yes must end with the login entry on disk and 1 stored, no with no entry and 0 stored.
        foreach (bool yes in new[] { true, false })
        {
            using var app = new AppProcess(_display, "--size", "540x960");
            string entry = Path.Combine(app.Root, "config", "autostart", "lotto645-reminders.desktop");
            string schedule = Path.Combine(app.Root, "state", "lotto645", "notifications.json");
            app.PassStartScreens();
            // The app writes the schedule in its own time; read too early, it would look empty.
            app.WaitForFile(schedule);
            Assert.NotEmpty(new InProcessNotifications(schedule).Pending);
            Assert.False(File.Exists(entry), "a login entry before the user was asked");

            // The close asks first and waits.
            app.CloseWindow();
            var ask = app.WaitForDump(d => d.Named("mpBackgroundAsk_Window") != null, "the question at the close");
            Assert.Contains(ask.Nodes, n => n.Text == AlarmWindowScene.AskText);
            Assert.False(app.HasExited);
            Assert.False(File.Exists(entry));

            // The answer ends the app, so no frame is waited for after the release.
            var answer = ask.Nodes.Last(n => n.OnClick == (yes ? "Btn_Background_Yes()" : "Btn_Background_No()") && !n.Clipped);
            // Node centres count from the window's corner and xdotool's from the screen's, so the
            // window's position is added: a window at 100 and a centre at 270 give 370.
            app.Xdotool("mousemove", $"{ask.WindowX + answer.Centre.X}", $"{ask.WindowY + answer.Centre.Y}");
            app.Xdotool("mousedown", "1");
            // Lets the app draw frames with the button down, so that press and release are not
            // seen as one.
            app.WaitForFrames();
            app.Xdotool("mouseup", "1");
            Assert.Equal(0, app.WaitForExit());
            Assert.Equal(yes, File.Exists(entry));
            if (yes) Assert.Contains("--notify-agent --data-root " + app.Root, File.ReadAllText(entry), StringComparison.Ordinal);
            string prefs = File.ReadAllText(Path.Combine(app.Root, "config", "lotto645", "prefs.json"));
            Assert.Contains($"\"{CAlarmManager.BackgroundKey}\":{(yes ? 1 : 0)}", prefs, StringComparison.Ordinal);
        }
    }

    [WindowFact]
    public void A_tapped_reminder_opens_the_window_of_the_same_program_over_the_same_files()
    {
        // The script prints the name given in --action=default, which is how notify-send reports
        // that this action was tapped.
        AnswerWith("echo default");
        Schedule(CNotiManager.BuyTitle, CNotiManager.BuyText, DateTime.Now.AddSeconds(1));
        var agent = StartAgent();

        Assert.True(agent.WaitForExit(30_000), "the agent did not end");
        string log = File.ReadAllText(LogPath);
        var started = Regex.Match(log, @"The app started \(pid (\d+)\)");
        Assert.True(started.Success, log);
        var app = Process.GetProcessById(int.Parse(started.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        _started.Add(app);
        // The kernel puts a NUL after each argument, the last included, so the trim keeps the
        // split from adding an empty one at the end.
        string[] command = File.ReadAllText($"/proc/{app.Id}/cmdline").TrimEnd('\0').Split('\0');
        // The host's own path differs between machines, so it is left out here and only its file
        // name is checked below.
        Assert.Equal(new[] { Path.Combine(AppContext.BaseDirectory, "Lotto645.Desktop.dll"), "--data-root", _root }, command.Skip(1));
        Assert.Equal("dotnet", Path.GetFileName(command[0]));
        // The window comes up and takes the window's lock: a second tap now would open no second one.
        WaitFor(() => Lotto645.Desktop.Agent.InstanceLock.IsHeld(Path.Combine(_root, "state", "lotto645", "window.lock")), "the window");
        Assert.False(app.HasExited);
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        // The condition is tried before the limit is checked, so one that already holds returns at
        // once; otherwise it is tried every 50 ms and the test fails after 30 seconds.
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "Waited in vain for " + what);
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        foreach (var p in _started)
        {
            // Waiting after the kill gives the process time to let go of its files before the
            // folder is deleted; one that has already ended is only disposed.
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(10_000); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
        // A folder that cannot be deleted is left in the temp directory and does not fail the
        // test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
