using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Bridge;

/// <summary>Short messages over the app, near the bottom, fading out after about two seconds of real time.</summary>
public sealed class ToastOverlay : Behaviour
{
    public const float ShowSeconds = 2.0f;
    public const float FadeSeconds = 0.3f;
    private static readonly Color Back = new(32, 36, 46, 235);

    private Node? _toast;
    private RoutineHandle? _routine;

    /// <summary>The toast on screen now, if any.</summary>
    public Node? Current => _toast is { IsDestroyed: false } t ? t : null;

    public void Show(string text)
    {
        // A new toast replaces the one on screen rather than queueing behind it.
        StopRoutine(_routine);
        _toast?.Destroy();

        float width = Math.Clamp(text.Length * 44 + 140, 360, 980);
        var toast = Ui.Box(Node, "Toast", 0, 280, width, 130, sprite: Theme.Rounded("toast", Color.White, 65), anchor: Ui.Bottom);
        toast.Image!.Color = Back;
        toast.Image.RaycastTarget = false;
        var label = Ui.Caption(toast, text, 42, Color.White);
        _toast = toast;
        _routine = StartRoutine(Fade(toast, label));
    }

    private IEnumerator<object?> Fade(Node toast, Label label)
    {
        yield return Wait.Realtime(ShowSeconds);
        double start = Time.RealtimeSinceStartup;
        while (true)
        {
            float k = (float)((Time.RealtimeSinceStartup - start) / FadeSeconds);
            if (k >= 1) break;
            byte alpha = (byte)(255 * (1 - k));
            toast.Image!.Color = Back.WithAlpha((byte)(Back.A * (1 - k)));
            label.Color = Color.White.WithAlpha(alpha);
            yield return Wait.NextFrame;
        }
        toast.Destroy();
        if (_toast == toast) _toast = null;
    }
}
