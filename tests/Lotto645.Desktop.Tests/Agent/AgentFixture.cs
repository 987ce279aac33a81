/*
 * Gives the agent tests a schedule file on disk, an agent built over it and a record of what was
 * shown. Schedule writes the file, Agent hands the same path to a new agent along with the test's
 * clock, and Left reads the file back, so the reminders pass between them only on disk. Dispose
 * removes the folder.
 */
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>A schedule file in a fresh folder, written as the app writes it, and a sink that records what is shown.</summary>
internal sealed class AgentFixture : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "lotto645-agent-" + Guid.NewGuid().ToString("N"));
    public readonly RecordingSink Sink = new();
    public readonly PlatformLog Log = new();
    /// <summary>
    /// Read through a lambda in Agent, so a test can change it after the agent is built and the
    /// next query sees the new value.
    /// </summary>
    public bool WindowOpen;

    public string SchedulePath => Path.Combine(Dir, "notifications.json");

    public AgentFixture() => Directory.CreateDirectory(Dir);

    /// <summary>Replaces the schedule with these reminders, as the app's scheduler does.</summary>
    public void Schedule(params (string Title, DateTime At)[] reminders)
    {
        var s = new InProcessNotifications(SchedulePath);
        s.RegisterChannel(CNotiManager.DefaultChannel());
        s.CancelAll();
        foreach (var (title, at) in reminders)
            s.Schedule(new LocalNotification { Title = title, Text = title == CNotiManager.ResultTitle ? CNotiManager.ResultText : CNotiManager.BuyText, FireTime = at }, CNotiManager.ChannelId);
    }

    /// <summary>
    /// Opens the file anew, so the answer is what was saved and not what an earlier object holds in
    /// memory.
    /// </summary>
    public IReadOnlyList<DateTime> Left() => new InProcessNotifications(SchedulePath).Pending.Select(p => p.Notification.FireTime).ToList();

    public NotifyAgent Agent(TimeProvider time, Func<LocalNotification, ResultLine>? resultLine = null) =>
        new(SchedulePath, time, Sink, () => WindowOpen, Log, resultLine);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal sealed class RecordingSink : INotificationSink
{
    private readonly List<(string Title, string Text)> _shown = new();

    public IReadOnlyList<(string Title, string Text)> Shown
    {
        // Copies under the lock, so a test can go through the result while another thread is still
        // adding to the list.
        get { lock (_shown) return _shown.ToList(); }
    }

    public void Show(string title, string text)
    {
        lock (_shown) _shown.Add((title, text));
    }
}
