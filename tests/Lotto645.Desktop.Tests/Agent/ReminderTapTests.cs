using System.Diagnostics;
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>
/// Tapping a reminder: the agent over a notify-send script that records each call and then answers as a
/// desktop would (the name of the tapped action on its output, nothing when closed, or an older
/// notify-send's "Unknown option"), with the command that opens the app recorded instead of run.
/// </summary>
public sealed class ReminderTapTests : IDisposable
{
    private const string ServiceUrl = "http://127.0.0.1:5999";
    private const string AppExe = "/opt/lotto645/Lotto645.Desktop";
    private static readonly DateTime Now = new(2026, 12, 26, 21, 0, 0);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-tap-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog _log = new();
    private readonly List<IReadOnlyList<string>> _started = new();
    private readonly AgentPaths _paths;

    public ReminderTapTests()
    {
        Directory.CreateDirectory(_root);
        _paths = AgentPaths.For(AppFolders.UnderRoot(_root), underRoot: true);
    }

    private string ShownPath => Path.Combine(_root, "shown.txt");
    private string CallsPath => Path.Combine(_root, "calls.txt");
    private string TapPath => Path.Combine(_root, "tap");
    private string[] Shown() => File.Exists(ShownPath) ? File.ReadAllLines(ShownPath) : Array.Empty<string>();
    private int Calls() => File.Exists(CallsPath) ? File.ReadAllLines(CallsPath).Length : 0;
    private IReadOnlyList<IReadOnlyList<string>> Started() { lock (_started) return _started.ToList(); }

    private static string ActionLine(string title, string text) => $"--app-name=로또 645|--action=default=앱 열기|--wait|--print-id|--|{title}|{text}|";
    private static string PlainLine(string title, string text) => $"--app-name=로또 645|--|{title}|{text}|";

    /// <summary>
    /// A notify-send that counts its calls, runs <paramref name="before"/>, records its arguments, prints the
    /// notification's id when asked to (as one does once a notification service has taken it), then runs <paramref name="answer"/>.
    /// </summary>
    /// <remarks>The record is one line written at once: two reminders shown together run two of these side by side.</remarks>
    private string NotifySend(string answer, string before = "", bool serviceAnswers = true)
    {
        string script = Path.Combine(_root, "notify-send");
        string id = serviceAnswers ? "case \"$*\" in *--print-id*) echo 17;; esac" : "";
        File.WriteAllText(script, $"#!/bin/sh\necho call >> '{CallsPath}'\n{before}\nline=$(printf '%s|' \"$@\")\nprintf '%s\\n' \"$line\" >> '{ShownPath}'\n{id}\n{answer}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    private void Schedule(params (string Title, string Text, DateTime At)[] reminders)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_paths.SchedulePath)!);
        var s = new InProcessNotifications(_paths.SchedulePath);
        s.RegisterChannel(CNotiManager.DefaultChannel());
        foreach (var (title, text, at) in reminders)
            s.Schedule(new LocalNotification { Title = title, Text = text, FireTime = at }, CNotiManager.ChannelId);
    }

    /// <summary>The agent as --notify-agent composes it, over these options; <paramref name="starting"/> is what the app's start gives back.</summary>
    private (NotifyAgent Agent, NotifySendSink Sink) Agent(string notifySend, TimeProvider time, Func<Process?>? starting = null, TimeSpan? notifyAnswerLimit = null)
    {
        var options = DesktopOptions.Parse(new[] { "--data-root", _root, "--service-url", ServiceUrl, "--notify-agent" });
        return AgentMode.Compose(options, _paths, time, _log, startApp: command =>
        {
            lock (_started) _started.Add(command);
            return starting?.Invoke();
        }, exe: AppExe, notifySend: notifySend, notifyAnswerLimit: notifyAnswerLimit);
    }

    private IReadOnlyList<string> AppCommand => new[] { AppExe, "--data-root", Path.GetFullPath(_root), "--service-url", ServiceUrl };

    // What notify-send says when the user is done with it, whether the window has been opened meanwhile; whether the app is started.
    [Theory]
    [InlineData("echo default", false, true)]     // the notification was tapped
    [InlineData("", false, false)]                // closed, or expired, without a tap
    [InlineData("echo 2", false, false)]          // some other answer is no tap on ours
    [InlineData("echo default", true, false)]     // the user opened the window before tapping: no second one
    [InlineData("echo default", false, true, false)] // a notify-send that prints no id still has its tap read
    public async Task A_tapped_reminder_opens_the_app_over_the_same_files_and_service_unless_a_window_is_open(string answer, bool windowOpened, bool opens, bool printsId = true)
    {
        Schedule((CNotiManager.BuyTitle, "<b>추천</b>", Now));
        var (agent, sink) = Agent(NotifySend($"while [ ! -e '{TapPath}' ]; do sleep 0.05; done\n{answer}", serviceAnswers: printsId), new FakeTimeProvider(),
            notifyAnswerLimit: printsId ? null : TimeSpan.FromSeconds(30));
        InstanceLock? window = null;
        using (sink)
        {
            Assert.Single(agent.RunCycle(Now).Shown);
            WaitFor(() => Shown().Length == 1, "the reminder on the desktop");
            // The id comes out while notify-send still waits: the reminder counts as shown before any tap.
            if (printsId) WaitFor(() => _log.Entries.Any(e => e.Message.Contains("waiting for a tap", StringComparison.Ordinal)), "the id read while the tap is awaited");
            if (windowOpened) window = InstanceLock.TryTake(_paths.WindowLock);
            File.WriteAllText(TapPath, "");
            Assert.True(await Within(sink.Unanswered, TimeSpan.FromSeconds(30)), "notify-send's answer was not read");
        }
        window?.Dispose();

        Assert.Equal(new[] { ActionLine(CNotiManager.BuyTitle, "&lt;b&gt;추천&lt;/b&gt;") }, Shown());
        Assert.Equal(opens ? new[] { AppCommand } : Array.Empty<IReadOnlyList<string>>(), Started());
    }

    [Fact]
    public async Task The_agent_waits_for_taps_on_its_own_keeps_its_schedule_meanwhile_and_opens_one_window_for_two_taps()
    {
        // Each notify-send waits until the user taps; the second reminder must not wait for the first's tap.
        Schedule((CNotiManager.BuyTitle, CNotiManager.BuyText, DateTime.Now.AddMinutes(-1)), (CNotiManager.LuckTitle, CNotiManager.LuckText, DateTime.Now.AddSeconds(1)));
        var self = Process.GetCurrentProcess(); // stands for the window started by the first tap, still coming up
        var (agent, sink) = Agent(NotifySend($"while [ ! -e '{TapPath}' ]; do sleep 0.05; done\necho default"), TimeProvider.System, () => self);
        using (sink)
        {
            var run = agent.RunAsync();
            WaitFor(() => Shown().Length == 2, "both reminders shown while the first waits for its tap");
            Assert.Equal(new[] { ActionLine(CNotiManager.BuyTitle, CNotiManager.BuyText), ActionLine(CNotiManager.LuckTitle, CNotiManager.LuckText) }, Shown());
            Assert.Empty(new InProcessNotifications(_paths.SchedulePath).Pending);
            // Nothing is scheduled, but a tap would find no one to open the app if the agent ended now.
            Assert.False(await Within(run, TimeSpan.FromMilliseconds(300)), "the agent ended before its reminders were answered");
            Assert.Empty(Started());

            File.WriteAllText(TapPath, "");
            Assert.True(await Within(run, TimeSpan.FromSeconds(30)), "the agent did not end after the taps");
            Assert.Equal(0, await run);
        }
        Assert.Equal(new[] { AppCommand }, Started());
        Assert.Contains(_log.Entries, e => e.Message.Contains("no second window", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_older_notify_send_without_actions_shows_plain_notifications_and_that_is_logged_once()
    {
        string script = NotifySend("", before: "case \"$*\" in *--action*) echo 'Unknown option --action=default=앱 열기' >&2; exit 1;; esac");
        Schedule((CNotiManager.BuyTitle, CNotiManager.BuyText, Now), (CNotiManager.LuckTitle, CNotiManager.LuckText, Now.AddMinutes(-5)), (CNotiManager.ResultTitle, CNotiManager.ResultText, Now.AddHours(1)));
        var (agent, sink) = Agent(script, new FakeTimeProvider());
        using (sink)
        {
            Assert.Equal(2, agent.RunCycle(Now).Shown.Count);
            Assert.True(await Within(sink.Unanswered, TimeSpan.FromSeconds(30)));
            Assert.Equal(new[] { PlainLine(CNotiManager.LuckTitle, CNotiManager.LuckText), PlainLine(CNotiManager.BuyTitle, CNotiManager.BuyText) }.Order(), Shown().Order());
            Assert.Equal(4, Calls()); // each reminder: refused with the action, then shown plain

            // Once known, the action is not offered again.
            Assert.Single(agent.RunCycle(Now.AddHours(1)).Shown);
            Assert.True(await Within(sink.Unanswered, TimeSpan.FromSeconds(30)));
            Assert.Equal(5, Calls());
            Assert.Equal(PlainLine(CNotiManager.ResultTitle, CNotiManager.ResultText), Shown()[^1]);
        }
        Assert.Single(_log.Entries, e => e.Message.Contains("offers no actions", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Empty(Started());
    }

    [Fact]
    public async Task A_notify_send_that_fails_otherwise_is_logged_once_and_not_retried_plain()
    {
        Schedule((CNotiManager.BuyTitle, CNotiManager.BuyText, Now), (CNotiManager.LuckTitle, CNotiManager.LuckText, Now));
        var (agent, sink) = Agent(NotifySend("echo 'Cannot connect to the notification server' >&2; exit 1", serviceAnswers: false), new FakeTimeProvider());
        using (sink)
        {
            Assert.Equal(2, agent.RunCycle(Now).Shown.Count);
            Assert.True(await Within(sink.Unanswered, TimeSpan.FromSeconds(30)));
        }
        Assert.Equal(2, Calls());
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Cannot connect", StringComparison.Ordinal));
        Assert.Empty(Started());
    }

    [Fact]
    public async Task With_no_notification_service_answering_each_wait_is_bounded_and_that_is_logged_once()
    {
        // A session bus with nobody on it for notifications: notify-send hangs without ever printing an id.
        Schedule((CNotiManager.BuyTitle, CNotiManager.BuyText, Now), (CNotiManager.LuckTitle, CNotiManager.LuckText, Now));
        var options = DesktopOptions.Parse(new[] { "--data-root", _root, "--service-url", ServiceUrl, "--notify-agent" });
        var (agent, sink) = AgentMode.Compose(options, _paths, new FakeTimeProvider(), _log, startApp: _ => null, exe: AppExe,
            notifySend: NotifySend("exec sleep 60", serviceAnswers: false), notifyAnswerLimit: TimeSpan.FromMilliseconds(500));
        using (sink)
        {
            Assert.Equal(2, agent.RunCycle(Now).Shown.Count);
            Assert.True(await Within(sink.Unanswered, TimeSpan.FromSeconds(20)), "the agent still waits on a notify-send nobody answers");
        }
        Assert.Equal(2, Calls());
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no answer from a notification service", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("waiting for a tap", StringComparison.Ordinal));
        // Both notify-sends were ended, none is left behind.
        WaitFor(() => !ChildrenRunning("sleep"), "the unanswered notify-sends to be ended");
    }

    /// <summary>Whether a child of this test process runs <paramref name="program"/>.</summary>
    private static bool ChildrenRunning(string program)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[1] != Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) || fields[0] == "Z") continue;
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0')[0].EndsWith(program, StringComparison.Ordinal)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    // The agent's and the window's commands: the program, through the dotnet host its assembly, then the run's files and service.
    [Theory]
    [InlineData("/opt/lotto645/Lotto645.Desktop", false, true, true)]
    [InlineData("/opt/lotto645/Lotto645.Desktop", true, true, false)]
    [InlineData("/usr/bin/dotnet", false, false, true)]
    [InlineData("/usr/bin/dotnet", true, false, false)]
    public void The_window_and_the_agent_are_started_as_the_same_program_over_the_same_files(string exe, bool agent, bool withRoot, bool withService)
    {
        var args = new List<string>();
        if (withRoot) args.AddRange(new[] { "--data-root", "rel/root" });
        if (withService) args.AddRange(new[] { "--service-url", ServiceUrl });
        var options = DesktopOptions.Parse(args);

        var command = agent ? AgentCommand.For(options, exe) : AgentCommand.AppFor(options, exe);

        var expected = new List<string> { exe };
        if (exe.EndsWith("/dotnet", StringComparison.Ordinal)) expected.Add(typeof(DesktopHost).Assembly.Location);
        if (agent) expected.Add("--notify-agent");
        if (withRoot) expected.AddRange(new[] { "--data-root", Path.GetFullPath("rel/root") });
        if (withService) expected.AddRange(new[] { "--service-url", ServiceUrl });
        Assert.Equal(expected, command);
    }

    /// <summary>Whether the task ends within the limit; the test goes on either way.</summary>
    private static async Task<bool> Within(Task task, TimeSpan limit) => await Task.WhenAny(task, Task.Delay(limit)) == task;

    private static void WaitFor(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "Waited in vain for " + what);
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        File.WriteAllText(TapPath, ""); // lets a waiting script end
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
