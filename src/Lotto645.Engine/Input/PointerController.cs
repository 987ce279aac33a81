using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// Turns pointer presses, moves, releases and wheel turns (window pixels) into the game's input: a tap is a
/// press and release on the same button; a drag past a few pixels over a scroll view scrolls it and is no tap.
/// Every host feeds it the same raw events (the window from its mouse, a test from its taps), between frames
/// on the main thread, against the layout that was last drawn.
/// </summary>
public sealed class PointerController
{
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public const float WheelStep = 120;

    private readonly Game _game;
    private readonly float _dragThreshold;
    private HitResult _pressed;
    private Node? _pressedScroll;
    private bool _isDown;
    private Vector2 _start, _last;
    private ScrollView? _dragging;

    public PointerController(Game game, float dragThresholdPixels = 10)
    {
        _game = game;
        _dragThreshold = dragThresholdPixels;
    }

    public bool IsDown => _isDown;
    public bool IsDragging => _dragging != null;

    public void Press(Vector2 p)
    {
        _pressed = HitTester.Find(_game.Roots, p.X, p.Y);
        _pressedScroll = HitTester.FindScrollTarget(_game.Roots, p.X, p.Y);
        _isDown = true;
        _start = _last = p;
        _dragging = null;
    }

    public void Move(Vector2 p)
    {
        if (!_isDown) return;
        if (_dragging == null && Vector2.Distance(p, _start) > _dragThreshold)
        {
            var d = p - _start;
            var axis = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? ScrollAxis.Vertical : ScrollAxis.Horizontal;
            // A list inside a list: the innermost that can move that way takes the drag, as the wheel does.
            float way = -(axis == ScrollAxis.Vertical ? d.Y : d.X);
            var views = HitTester.ScrollViewsAbove(_pressedScroll).Where(s => s.Axis == axis && IsShown(s)).ToList();
            _dragging = views.FirstOrDefault(s => s.CanScroll(way)) ?? views.FirstOrDefault();
            if (_dragging != null) _last = _start;
        }
        if (_dragging != null)
        {
            var delta = p - _last;
            float moved = _dragging.Axis == ScrollAxis.Vertical ? delta.Y : delta.X;
            // Content follows the pointer: dragging up shows what lies further down.
            _dragging.ScrollBy(-moved / PixelsPerUnit(_dragging));
        }
        _last = p;
    }

    public void Release(Vector2 p)
    {
        if (!_isDown) return;
        Move(p);
        _isDown = false;
        var pressed = _pressed;
        _pressed = default;
        _pressedScroll = null;
        if (_dragging != null)
        {
            _dragging = null;
            return;
        }
        var now = HitTester.Find(_game.Roots, p.X, p.Y);
        var input = _game.Input;
        if (pressed.Field != null && now.Field == pressed.Field)
        {
            var field = pressed.Field;
            input.Queue(() => input.Focus(field));
            return;
        }
        // Any other tap ends the edit in progress, as leaving a field does on a phone.
        if (input.Focused != null) input.Queue(() => input.Focus(null));
        if (pressed.Button != null && now.Button == pressed.Button) input.QueueClick(pressed.Button);
    }

    /// <summary>Turns the wheel over the point; positive <paramref name="notches"/> shows what lies above.</summary>
    public void Wheel(Vector2 p, float notches)
    {
        if (notches == 0) return;
        var target = HitTester.FindScrollTarget(_game.Roots, p.X, p.Y);
        float canvasUnits = -notches * WheelStep;
        // The innermost list that can still move that way: at the end of an inner list the wheel moves the one around it.
        var scroll = HitTester.ScrollViewsAbove(target).FirstOrDefault(s => IsShown(s) && s.CanScroll(canvasUnits));
        if (scroll == null) return;
        float k = ContentParentScale(scroll);
        scroll.ScrollBy(canvasUnits / k);
    }

    private static bool IsShown(ScrollView s) => s.Content.ActiveInHierarchy;

    // The content's position lives in its parent's units; one of those is this many window pixels.
    private float PixelsPerUnit(ScrollView s)
    {
        var parent = s.Content.Parent;
        if (parent == null) return 1;
        float k = _game.ScaleFactor(parent.Root);
        var map = parent.Rect.ToCanvas;
        float scale = s.Axis == ScrollAxis.Vertical ? map.Sy : map.Sx;
        return MathF.Max(1e-4f, k * scale);
    }

    private static float ContentParentScale(ScrollView s)
    {
        var map = s.Content.Parent?.Rect.ToCanvas ?? Affine2.Identity;
        return MathF.Max(1e-4f, s.Axis == ScrollAxis.Vertical ? map.Sy : map.Sx);
    }
}
