using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Widgets;

/// <summary>
/// The knob of an on/off switch: it follows the switch's picture (left for off, right for on) and slides
/// there, so the settings code only swaps the switch's sprite.
/// </summary>
public sealed class SwitchKnob : Behaviour
{
    public const float Travel = 33;
    private const float SlideSeconds = 0.12f;

    public Image? mpSwitch;
    public Sprite? mOn_Sprite;
    public Node? mpKnob;

    private long _lastFrame = -10;

    public override void Update()
    {
        if (mpKnob == null || mpSwitch == null) return;
        float target = ReferenceEquals(mpSwitch.Sprite, mOn_Sprite) ? Travel : -Travel;
        var p = mpKnob.Rect.AnchoredPosition;
        // Shown again after a pause: the knob starts where it belongs rather than sliding there.
        bool snap = Game.FrameIndex - _lastFrame > 1;
        _lastFrame = Game.FrameIndex;
        float step = 2 * Travel * (float)Time.UnscaledDeltaTime / SlideSeconds;
        p.X = snap ? target : p.X + Math.Clamp(target - p.X, -step, step);
        mpKnob.Rect.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
