using Lotto645.App.Widgets;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Reminders;

/// <summary>
/// Where a notification service that lives in the app's own process shows what comes due: a card that
/// slides in at the top of the screen, over everything, as a phone shows a notification over a running app.
/// Taps pass through it. Several due at once are shown one after another. The draw-result reminder says how
/// the week's kept sets did; while their draw's result is not in, it waits for it (until Saturday midnight),
/// and if the app quits meanwhile it goes back into the schedule for the reminder agent to wait on.
/// </summary>
public sealed class NotificationBanner : Behaviour
{
    public const float ShowSeconds = 4.0f;
    public const float SlideSeconds = 0.25f;
    public const float Height = 230;
    private const float Top = -36;

    /// <summary>The service asked each frame for what has come due; none on a platform that shows notifications itself.</summary>
    public IDueNotifications? mSource;

    /// <summary>How often a result reminder that waits for its draw looks at the draws again.</summary>
    public const float HeldLookSeconds = 1f;

    private readonly Queue<LocalNotification> _waiting = new();
    private readonly List<LocalNotification> _held = new();
    private double _nextHeldLook;
    private Node? _card;

    /// <summary>Raised once for each reminder as it is ready to be shown (the desktop shows it too).</summary>
    public event Action<LocalNotification>? Announced;

    /// <summary>Result reminders waiting for their draw's result.</summary>
    public IReadOnlyList<LocalNotification> Held => _held;

    public static NotificationBanner? instance => SingleInstance.Of<NotificationBanner>();

    public override void Awake() => SingleInstance.Claim(this);

    /// <summary>The card on screen now, if any.</summary>
    public Node? Current => _card is { IsDestroyed: false } c ? c : null;

    public override void Update()
    {
        if (mSource == null) return;
        foreach (var due in mSource.TakeDue(Game.Calendar.Now)) Consider(due.Notification, justDue: true);
        if (_held.Count > 0 && Time.RealtimeSinceStartup >= _nextHeldLook)
        {
            _nextHeldLook = Time.RealtimeSinceStartup + HeldLookSeconds;
            var again = _held.ToArray();
            _held.Clear();
            foreach (var n in again) Consider(n, justDue: false);
        }
        if (Current == null && _waiting.Count > 0) Show(_waiting.Dequeue());
    }

    private void Consider(LocalNotification n, bool justDue)
    {
        if (n.Title == CNotiManager.ResultTitle && Data.CDataManager.instance is { } data)
        {
            var (text, waitUntil) = DrawResultSummary.ForReminder(n.FireTime, data.GameData, data.mLottoHistoryData?.LottoData, data.Zone);
            if (waitUntil is { } until && Game.Calendar.Now < until)
            {
                _held.Add(n);
                if (justDue) Log.Info($"The result reminder waits for the draw's result, until {until:HH:mm} at most");
                return;
            }
            if (text != null) n = n with { Text = text };
        }
        _waiting.Enqueue(n);
        Announced?.Invoke(n);
    }

    public override void OnQuit()
    {
        // Back into the schedule, due now: the agent started at the close waits on from here.
        if (_held.Count == 0 || mSource is not ILocalNotifications schedule) return;
        foreach (var n in _held) schedule.Schedule(n with { FireTime = Game.Calendar.Now }, CNotiManager.ChannelId);
        _held.Clear();
    }

    private void Show(LocalNotification n)
    {
        var card = Ui.Box(Node, "Notification", 0, Height, 1020, Height, sprite: Theme.Rounded("noti_card", Color.White, 36, Theme.Line, 2), anchor: Ui.Top, pivot: Ui.Top);
        card.Image!.RaycastTarget = false;
        var icon = Ui.Box(card, "AppIcon", 72, -60, 64, 64, sprite: Theme.Rounded("noti_app_icon", Theme.Primary, 16), anchor: Ui.TopLeft);
        icon.Image!.RaycastTarget = false;
        Ui.Caption(icon, "645", 24, Color.White, bold: true);
        Ui.Text(card, "App", "로또 645 · 지금", 30, Theme.SubText, 124, -60, 700, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        Ui.Text(card, "Title", n.Title, 42, Theme.Text, 40, -122, 940, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(card, "Text", n.Text, 34, Theme.SubText, 40, -180, 940, 54, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        _card = card;
        StartRoutine(Slide(card));
    }

    private IEnumerator<object?> Slide(Node card)
    {
        // Real time, so a paused game still lets the card go.
        foreach (var step in Move(card, Height, Top)) yield return step;
        yield return Wait.Realtime(ShowSeconds);
        foreach (var step in Move(card, Top, Height)) yield return step;
        card.Destroy();
        if (_card == card) _card = null;
    }

    private IEnumerable<object?> Move(Node card, float from, float to)
    {
        double start = Time.RealtimeSinceStartup;
        while (true)
        {
            float k = Math.Min(1f, (float)((Time.RealtimeSinceStartup - start) / SlideSeconds));
            float eased = 1 - (1 - k) * (1 - k);
            card.Rect.AnchoredPosition = new System.Numerics.Vector2(0, from + (to - from) * eased);
            if (k >= 1) yield break;
            yield return Wait.NextFrame;
        }
    }
}
