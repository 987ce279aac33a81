namespace Lotto645.Engine.Platform;

/// <summary>A notification channel as the app registers it; the importance scale runs none 0, low 2, default 3, high 4.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public int Importance { get; init; } = 3;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public int LockScreenVisibility { get; init; }
    public long[]? VibrationPattern { get; init; }
}

/// <summary>One local notification: what it says, its icons and when it fires (local date and time).</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public required DateTime FireTime { get; init; }
    /// <summary>Fires again this long after each time; null (or not positive) fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
}

/// <summary>
/// The device's local notification service: it keeps scheduled notifications and shows each at its time.
/// It answers nothing; a notification it refuses is simply never shown.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Registers (or updates) a channel; notifications are only accepted on a registered channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    void Schedule(LocalNotification notification, string channelId);

    /// <summary>Cancels every notification of the app that has not fired yet.</summary>
    void CancelAll();
}

/// <summary>A notification as it comes due, with the channel it was sent to.</summary>
public sealed record DueNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>
/// A notification service that lives in the app's own process (a desktop has no system one): it cannot
/// show anything by itself, so the running app asks it each frame what has come due and shows that.
/// </summary>
public interface IDueNotifications
{
    /// <summary>The notifications whose time is at or before <paramref name="now"/>, oldest first; each is handed out once per firing.</summary>
    IReadOnlyList<DueNotification> TakeDue(DateTime now);
}
