using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

/// <summary>
/// The notification service of headless runs: it shows nothing and records every call in order, and keeps
/// what is scheduled now (scheduled since the last cancel, on a registered channel) as a phone would.
/// </summary>
public sealed class RecordedNotifications : ILocalNotifications
{
    public List<string> Calls { get; } = new();
    public List<NotificationChannel> Registered { get; } = new();
    /// <summary>Scheduled and not cancelled since, in the order they were scheduled.</summary>
    public List<(LocalNotification Notification, string ChannelId)> Pending { get; } = new();
    /// <summary>Scheduled on a channel that was not registered at the time: a phone drops these.</summary>
    public List<LocalNotification> Dropped { get; } = new();
    public int CancelCount { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Calls.Add("RegisterChannel " + channel.Id);
        Registered.Add(channel);
    }

    public void Schedule(LocalNotification notification, string channelId)
    {
        Calls.Add("Schedule " + channelId);
        if (Registered.Any(c => c.Id == channelId)) Pending.Add((notification, channelId));
        else Dropped.Add(notification);
    }

    public void CancelAll()
    {
        Calls.Add("CancelAll");
        CancelCount++;
        Pending.Clear();
    }
}
