using Lotto645.App.Widgets;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Reminders;

/// <summary>
/// Where a notification service that lives in the app's own process shows what comes due: a card that
/// slides in at the top of the screen, over everything, as a phone shows a notification over a running app.
/// Taps pass through it. Several due at once are shown one after another.
/// </summary>
public sealed class NotificationBanner : Behaviour
{
    public const float ShowSeconds = 4.0f;
    public const float SlideSeconds = 0.25f;
    public const float Height = 230;
    private const float Top = -36;

    /// <summary>The service asked each frame for what has come due; none on a platform that shows notifications itself.</summary>
    public IDueNotifications? mSource;

    private readonly Queue<LocalNotification> _waiting = new();
    private Node? _card;

    /// <summary>The card on screen now, if any.</summary>
    public Node? Current => _card is { IsDestroyed: false } c ? c : null;

    public override void Update()
    {
        if (mSource == null) return;
        foreach (var due in mSource.TakeDue(Game.Calendar.Now)) _waiting.Enqueue(due.Notification);
        if (Current == null && _waiting.Count > 0) Show(_waiting.Dequeue());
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
