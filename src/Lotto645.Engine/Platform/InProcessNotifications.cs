using System.Globalization;
using System.Text.Json;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.Engine.Platform;

/// <summary>
/// Local notifications for a platform without a notification service: channels and the schedule live in
/// one file (written atomically on every change), so a schedule made in one run is still there in the next;
/// due notifications are handed to the running app through <see cref="TakeDue"/> and to every
/// <see cref="Delivered"/> listener (a desktop notification, for example). Nothing fires while the app is
/// not running. Used from the main thread only.
/// </summary>
public sealed class InProcessNotifications : ILocalNotifications, IDueNotifications
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";

    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<DueNotification> _pending = new();
    private readonly string? _path;
    private readonly PlatformLog? _log;
    private int _nextId = 1;

    private readonly ICalendar? _keepBadFileAside;

    /// <summary>
    /// A service that keeps its schedule in <paramref name="path"/>, or in memory only when it is null. The app,
    /// which owns the file, has an unreadable one kept aside, stamped with its calendar's time
    /// (<paramref name="keepBadFileAside"/>); a reader that only looks gives none.
    /// </summary>
    public InProcessNotifications(string? path, PlatformLog? log = null, ICalendar? keepBadFileAside = null)
    {
        _path = path;
        _log = log;
        _keepBadFileAside = keepBadFileAside;
        if (path != null) Load(path);
    }

    /// <summary>Raised for each notification as it is handed out by <see cref="TakeDue"/>.</summary>
    public event Action<DueNotification, NotificationChannel>? Delivered;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>Why the schedule file could not be read at start, or null when it was read (or was not there).</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>What is scheduled, in the order it was scheduled.</summary>
    public IReadOnlyList<DueNotification> Pending => _pending;

    public void RegisterChannel(NotificationChannel channel)
    {
        if (string.IsNullOrEmpty(channel.Id)) return;
        _channels[channel.Id] = channel;
        Save();
    }

    public void Schedule(LocalNotification notification, string channelId)
    {
        if (!_channels.ContainsKey(channelId))
        {
            // As a phone does: a notification for a channel nobody registered is dropped.
            _log?.Warning($"Notification dropped, no channel {channelId}: {notification.Title}");
            return;
        }
        _pending.Add(new DueNotification(_nextId++, channelId, notification));
        Save();
    }

    public void CancelAll()
    {
        if (_pending.Count == 0) return;
        _pending.Clear();
        Save();
    }

    public IReadOnlyList<DueNotification> TakeDue(DateTime now)
    {
        List<DueNotification>? due = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Notification.FireTime > now) continue;
            (due ??= new()).Add(p);
            if (Repeats(p.Notification, out var every))
            {
                // Fires once however many times it was missed, then waits for its next time after now.
                long missed = (now - p.Notification.FireTime).Ticks / every.Ticks + 1;
                _pending[i] = p with { Notification = p.Notification with { FireTime = p.Notification.FireTime.AddTicks(missed * every.Ticks) } };
            }
            else
            {
                _pending.RemoveAt(i--);
            }
        }
        if (due == null) return Array.Empty<DueNotification>();
        due.Sort((a, b) => a.Notification.FireTime.CompareTo(b.Notification.FireTime));
        Save();
        foreach (var d in due)
        {
            // A notification on a channel that was never stored (a hand-edited file) still shows, with a plain channel.
            var channel = _channels.TryGetValue(d.ChannelId, out var c) ? c : new NotificationChannel { Id = d.ChannelId, Name = d.ChannelId };
            Delivered?.Invoke(d, channel);
        }
        return due;
    }

    private static bool Repeats(LocalNotification n, out TimeSpan every)
    {
        every = n.RepeatInterval ?? TimeSpan.Zero;
        return every > TimeSpan.Zero;
    }

    // ---- the file ----

    private sealed class FileForm
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<Entry> Pending { get; set; } = new();
        public int NextId { get; set; } = 1;
    }

    private sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string SmallIcon { get; set; } = "";
        public string LargeIcon { get; set; } = "";
        /// <summary>Local wall-clock time, as the app gave it.</summary>
        public string FireTime { get; set; } = "";
        public double? RepeatSeconds { get; set; }
    }

    private void Save()
    {
        if (_path == null) return;
        var form = new FileForm { Channels = _channels.Values.ToList(), NextId = _nextId };
        foreach (var p in _pending)
        {
            var n = p.Notification;
            form.Pending.Add(new Entry
            {
                Id = p.Id, Channel = p.ChannelId, Title = n.Title, Text = n.Text, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon,
                FireTime = n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
                RepeatSeconds = Repeats(n, out var every) ? every.TotalSeconds : null,
            });
        }
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(form));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Notification schedule not saved: {Lotto645.Files.SaveFailure.Describe(e)}");
        }
    }

    private void Load(string path)
    {
        if (!StoredFile.TryRead(path, out var bytes, out var problem))
        {
            if (problem != null) Unreadable(path, problem);
            return;
        }
        try
        {
            var form = JsonSerializer.Deserialize<FileForm>(bytes);
            if (form == null)
            {
                Unreadable(path, "the file holds no schedule");
                return;
            }
            // A hand-edited file may give null for a list: that reads as an empty one, not a crash.
            foreach (var c in form.Channels ?? new())
                if (!string.IsNullOrEmpty(c?.Id)) _channels[c.Id] = c with { Name = c.Name ?? c.Id, Description = c.Description ?? "" };
            foreach (var e in form.Pending ?? new())
            {
                if (e == null || !DateTime.TryParseExact(e.FireTime, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    continue;
                TimeSpan? repeat = e.RepeatSeconds is > 0 and < 1e9 ? TimeSpan.FromSeconds(e.RepeatSeconds.Value) : null;
                _pending.Add(new DueNotification(e.Id, e.Channel ?? "", new LocalNotification
                {
                    Title = e.Title ?? "", Text = e.Text ?? "", SmallIcon = e.SmallIcon ?? "", LargeIcon = e.LargeIcon ?? "",
                    FireTime = DateTime.SpecifyKind(at, DateTimeKind.Local), RepeatInterval = repeat,
                }));
            }
            _nextId = Math.Max(form.NextId, _pending.Count == 0 ? 1 : _pending.Max(p => p.Id) + 1);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or OverflowException)
        {
            Unreadable(path, e.Message);
        }
    }

    // A broken schedule file costs only the reminders in it; the app schedules them anew at its next start.
    // The owner of the schedule keeps the bad file aside, so its next change does not write over those bytes;
    // a reader that only looks (the reminder agent) leaves it where it is and waits for the owner.
    private void Unreadable(string path, string problem)
    {
        _channels.Clear();
        _pending.Clear();
        _nextId = 1;
        LoadProblem = problem;
        if (_keepBadFileAside != null) StoredFile.KeepAside(path, "Notification schedule", problem, _log, _keepBadFileAside.Now);
        else _log?.Error($"Notification schedule unreadable, starting empty: {LogText.Escape(problem)}");
    }
}
