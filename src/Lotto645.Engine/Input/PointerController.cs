using System.Numerics;
using System.Runtime.CompilerServices;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// Turns pointer presses, moves, releases and wheel turns (window pixels) into the game's input: a tap is a
/// press and release on the same button; a drag past a few pixels over a scroll view scrolls it and is no tap.
/// Every host feeds it the same raw events (the window from its mouse, a test from its taps), between frames
/// on the main thread, against the layout that was last drawn.
/// <para>
/// It also keeps the hover: <see cref="Hovered"/> is the usable widget a tap at the pointer would reach, looked
/// up again after every frame's layout (a pop-up opening under a still pointer takes it away). A button's
/// <see cref="Button.Tooltip"/> shows once the pointer has rested on it for <see cref="TooltipDelay"/> real seconds,
/// until the pointer leaves it or presses. A secondary press (a right-click) goes to what it reaches: the
/// nearest button answering <see cref="Button.OnSecondaryClick"/> or behaviour answering
/// <see cref="Behaviour.OnSecondaryClick"/>, from the node it reached upwards.
/// </para>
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
    private double _hoverSince;
    private bool _tooltipShown, _tooltipHeld;

    /// <summary>Real seconds the pointer rests on a button before its tooltip shows.</summary>
    public const double TooltipDelay = 0.6;

    public PointerController(Game game, float dragThresholdPixels = 10)
    {
        _game = game;
        _dragThreshold = dragThresholdPixels;
    }

    public bool IsDown => _isDown;
    public bool IsDragging => _dragging != null;

    /// <summary>Where the pointer is over the window (pixels, top-left origin); null while it is outside or unknown.</summary>
    public Vector2? Position { get; private set; }

    /// <summary>The usable button or input field a tap at the pointer would reach; null over anything else.</summary>
    public Node? Hovered { get; private set; }

    /// <summary>The hovered button's tooltip once it is due; null otherwise.</summary>
    public string? Tooltip => _tooltipShown ? Hovered?.Button?.Tooltip : null;

    /// <summary>Where the pointer was when the tooltip came (window pixels).</summary>
    public Vector2 TooltipPoint { get; private set; }

    /// <summary>The pointer left the window.</summary>
    public void Leave()
    {
        if (Position == null) return;
        Position = null;
        if (Hovered != null) Wake();
    }

    /// <summary>Raised on every press with what it reached, before any button hears it; for "a tap anywhere else" rules.</summary>
    public event Action<HitResult>? Pressed;

    public void Press(Vector2 p)
    {
        Position = p;
        _tooltipHeld = true; // a press puts the tooltip away until the pointer moves to another widget
        if (_tooltipShown) Wake();
        _pressed = HitTester.Find(_game.Roots, p.X, p.Y);
        _pressedScroll = HitTester.FindScrollTarget(_game.Roots, p.X, p.Y);
        _isDown = true;
        _start = _last = p;
        _dragging = null;
        Pressed?.Invoke(_pressed);
    }

    public void Move(Vector2 p)
    {
        bool elsewhere = Position != p;
        Position = p;
        if (!_isDown)
        {
            // A frame looks again only when the pointer comes to another widget, so a resting window stays at rest.
            if (elsewhere && Hovered != HoverAt(p)) Wake();
            return;
        }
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
        // Any other tap ends the edit in progress, as leaving a field does on a phone, and the focus moves to
        // the button it pressed (or goes), without its ring.
        var button = pressed.Button != null && now.Button == pressed.Button ? pressed.Button : null;
        input.Queue(() => _game.Focus.Tapped(button?.Node));
        if (button != null) input.QueueClick(button);
    }

    /// <summary>A secondary press (the right mouse button) at the point; answered in the next frame.</summary>
    public void SecondaryPress(Vector2 p)
    {
        Position = p;
        _tooltipHeld = true;
        var target = HitTester.Find(_game.Roots, p.X, p.Y).Target;
        _game.Input.Queue(() => Secondary(target, p));
    }

    private static void Secondary(Node? target, Vector2 p)
    {
        for (var n = target; n != null; n = n.Parent)
        {
            if (!n.ActiveInHierarchy) return;
            if (n.Button is { Interactable: true, OnSecondaryClick: { } handler })
            {
                handler(p);
                return;
            }
            foreach (var b in n.Behaviours.ToArray())
                if (!b.Destroyed && b.Started && b.OnSecondaryClick(p)) return;
        }
    }

    /// <summary>After each frame's layout: the hover as the scene now lies under the pointer, and the tooltip's time.</summary>
    internal void AfterLayout()
    {
        var hovered = Position is { } p && _dragging == null ? HoverAt(p) : null;
        double now = _game.Clock.RealtimeSinceStartup;
        if (hovered != Hovered)
        {
            Hovered = hovered;
            _hoverSince = now;
            _tooltipShown = false;
            _tooltipHeld = false;
        }
        if (!_tooltipShown && TooltipDueIn() <= 0)
        {
            _tooltipShown = true;
            TooltipPoint = Position ?? default;
        }
        if (_tooltipShown && (_tooltipHeld || string.IsNullOrEmpty(Hovered?.Button?.Tooltip))) _tooltipShown = false;
    }

    /// <summary>Real seconds until the hovered button's tooltip is due; infinity when none is coming.</summary>
    internal double TooltipDueIn()
    {
        if (_tooltipShown || _tooltipHeld || _isDown || string.IsNullOrEmpty(Hovered?.Button?.Tooltip)) return double.PositiveInfinity;
        return Math.Max(0, _hoverSince + TooltipDelay - _game.Clock.RealtimeSinceStartup);
    }

    /// <summary>What the hover adds to the picture's stamp.</summary>
    internal long Digest()
    {
        if (Hovered == null) return 0;
        long h = RuntimeHelpers.GetHashCode(Hovered) * 2L;
        if (!_tooltipShown) return h;
        return h + 1 + BitConverter.SingleToInt32Bits(TooltipPoint.X) * 31L + BitConverter.SingleToInt32Bits(TooltipPoint.Y);
    }

    private Node? HoverAt(Vector2 p)
    {
        if (p.X < 0 || p.Y < 0 || p.X >= _game.ScreenWidth || p.Y >= _game.ScreenHeight) return null;
        var hit = HitTester.Find(_game.Roots, p.X, p.Y);
        return hit.Button?.Node ?? hit.Field?.Node;
    }

    // Input waiting wakes a resting frame loop.
    private void Wake() => _game.Input.Queue(static () => { });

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

    private float PixelsPerUnit(ScrollView s) => PixelsPerUnit(_game, s);

    // The content's position lives in its parent's units; one of those is this many window pixels.
    internal static float PixelsPerUnit(Game game, ScrollView s)
    {
        var parent = s.Content.Parent;
        if (parent == null) return 1;
        float k = game.ScaleFactor(parent.Root);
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
