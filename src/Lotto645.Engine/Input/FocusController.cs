using System.Numerics;
using System.Runtime.CompilerServices;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Input;

/// <summary>
/// The keyboard focus: one tappable widget (a usable button or input field) of the topmost window. The topmost
/// window needs no registry of windows: a widget can take the focus when a tap at its centre would reach it, so
/// a pop-up and its dim keep the focus off what lies below, exactly as they keep taps off it. A widget of a
/// list that is scrolled out of view counts as reachable while its list's viewport is.
/// <para>
/// Tab and Shift+Tab step through the reachable widgets in reading order (rows by their top edge, a row holding
/// what starts above its first widget's middle, then left to right; a list's rows come together where the list
/// is). The arrows move to the nearest reachable widget that way among those level with the focus (its row for
/// Left and Right, its column for Up and Down). Enter and Space press the widget in focus
/// through the button's own click, after the same reach test a tap has. PageUp, PageDown, Home and End scroll
/// the list under the pointer, else the one holding the focus.
/// </para>
/// <para>
/// The focus is kept per window: a focused widget that a pop-up covers (or that is hidden) is remembered, and
/// when no widget holds the focus and a remembered one can be reached again (the pop-up closed), the focus
/// returns to it. <see cref="Visible"/> is the focus ring's state: keys show it, a tap moves the focus to what
/// it pressed without showing it, as desktop toolkits do.
/// </para>
/// </summary>
public sealed class FocusController
{
    /// <summary>How many covered or hidden focuses are remembered.</summary>
    public const int RememberedLimit = 32;

    private readonly Game _game;
    private readonly List<(Node Node, bool Visible)> _remembered = new();

    internal FocusController(Game game) => _game = game;

    /// <summary>The widget in focus: a node with a button or an input field; null when none.</summary>
    public Node? Current { get; private set; }

    /// <summary>Whether the focus ring shows: the focus came from the keyboard.</summary>
    public bool Visible { get; private set; }

    /// <summary>A widget that may take the focus: a usable button or input field, shown.</summary>
    public static bool IsFocusable(Node node) =>
        !node.IsDestroyed && (node.Button is { Interactable: true } || node.Input is { Interactable: true }) && node.ActiveInHierarchy;

    /// <summary>Whether a tap at the widget's centre would reach it now (for a list's row, whether its list can be reached).</summary>
    public bool IsReachable(Node node) => IsFocusable(node) && new Reach(_game).Reaches(node);

    /// <summary>The widgets that can take the focus now, in reading order.</summary>
    public IReadOnlyList<Node> Order()
    {
        var reach = new Reach(_game);
        return ReadingOrder(reach.Candidates.Where(reach.Reaches).ToList(), null);
    }

    /// <summary>
    /// Puts the focus on <paramref name="node"/> (or nowhere) with the ring shown or not. A field that takes the
    /// focus is edited; the field edited before ends its edit.
    /// </summary>
    public void Set(Node? node, bool visible)
    {
        if (node != null && !IsFocusable(node)) node = null;
        Current = node;
        Visible = visible && node != null;
        var input = _game.Input;
        if (node?.Input is { } field)
        {
            if (input.Focused != field) input.Focus(field);
        }
        else if (input.Focused != null) input.Focus(null);
    }

    /// <summary>Tab (or Shift+Tab): the next (previous) reachable widget in reading order, round to the first (last).</summary>
    public bool Next(bool backwards = false)
    {
        var order = Order();
        if (order.Count == 0) return false;
        int i = Current == null ? -1 : IndexOf(order, Current);
        int next = i < 0 ? (backwards ? order.Count - 1 : 0) : (i + (backwards ? order.Count - 1 : 1)) % order.Count;
        FocusOn(order[next]);
        return true;
    }

    /// <summary>
    /// An arrow: the nearest reachable widget in that direction from the one in focus, preferring those level with
    /// it; without a focus, the first widget in reading order. False when nothing lies that way.
    /// </summary>
    public bool Move(InputKey arrow)
    {
        var reach = new Reach(_game);
        var reachable = reach.Candidates.Where(reach.Reaches).ToList();
        if (reachable.Count == 0) return false;
        if (Current == null || !reachable.Contains(Current))
        {
            FocusOn(ReadingOrder(reachable, null)[0]);
            return true;
        }
        var from = Current.Rect.ScreenRect;
        var fromList = InnermostScroll(Current);
        Node? best = null;
        (float Along, float Across) bestScore = default;
        foreach (var n in reachable)
        {
            if (n == Current) continue;
            // A row scrolled out of view is a neighbour only of the rows of its own list.
            if (!reach.InView(n) && InnermostScroll(n) != fromList) continue;
            var to = n.Rect.ScreenRect;
            if (!Lies(from, to, arrow)) continue;
            // Only what is level with the focus: the end of a grid's row is an end, not a jump to another row.
            if (!Level(from, to, arrow)) continue;
            var score = Score(from, to, arrow);
            if (best == null || score.CompareTo(bestScore) < 0)
            {
                best = n;
                bestScore = score;
            }
        }
        if (best == null) return false;
        FocusOn(best);
        return true;
    }

    /// <summary>Enter or Space: presses the widget in focus (a field starts its edit), if a tap could reach it.</summary>
    public bool Activate()
    {
        if (Current is not { } node || !IsReachable(node)) return false;
        ScrollIntoView(node);
        if (!IsReachable(node)) return false;
        // The button's own click, as a tap's release calls it.
        if (node.Button is { } button) button.Click();
        else if (node.Input is { } field) _game.Input.Focus(field);
        return true;
    }

    /// <summary>PageUp, PageDown, Home, End: scrolls the list under the pointer, else the one holding the focus.</summary>
    public bool Scroll(InputKey key)
    {
        ScrollView? view = null;
        if (_game.Pointer.Position is { } p && p.X >= 0 && p.Y >= 0 && p.X < _game.ScreenWidth && p.Y < _game.ScreenHeight)
            view = Scrollable(HitTester.FindScrollTarget(_game.Roots, p.X, p.Y));
        if (view == null && Current != null) view = Scrollable(Current);
        if (view?.Node is not { } viewport) return false;
        float page = (view.Axis == ScrollAxis.Vertical ? viewport.Rect.Size.Y : viewport.Rect.Size.X) * 0.9f;
        float all = view.MaxOffset + page;
        view.ScrollBy(key switch
        {
            InputKey.PageDown => page,
            InputKey.PageUp => -page,
            InputKey.Home => -all,
            _ => all,
        });
        _game.Layout();
        return true;
    }

    /// <summary>Focus moves for these keys: Tab, Shift+Tab, the arrows, Enter and Space (with a visible focus), the paging keys.</summary>
    internal bool HandleKey(KeyEvent e)
    {
        switch (e.Key)
        {
            case InputKey.Tab when e.Modifiers is KeyModifiers.None or KeyModifiers.Shift:
                return Next(e.Shift);
            case InputKey.Left or InputKey.Right or InputKey.Up or InputKey.Down when e.Modifiers == KeyModifiers.None:
                return Move(e.Key);
            case InputKey.Enter or InputKey.Space when e.Modifiers == KeyModifiers.None && Visible:
                return Activate();
            case InputKey.PageUp or InputKey.PageDown or InputKey.Home or InputKey.End when e.Modifiers == KeyModifiers.None:
                return Scroll(e.Key);
            default:
                return false;
        }
    }

    /// <summary>A tap pressed <paramref name="button"/> (or nothing): the focus goes there, its ring hidden.</summary>
    internal void Tapped(Node? button) => Set(button, false);

    /// <summary>A field began its edit by other means than the focus (a tap, the game's own code).</summary>
    internal void Editing(InputField field)
    {
        if (Current == field.Node) return;
        Current = field.Node;
        Visible = false;
    }

    /// <summary>
    /// After each frame's layout: a focused widget that cannot be reached any more is remembered and loses the
    /// focus; with no focus, the newest remembered widget that can be reached again gets it back.
    /// </summary>
    internal void AfterLayout()
    {
        if (Current == null && _remembered.Count == 0) return;
        _remembered.RemoveAll(r => r.Node.IsDestroyed);
        Reach? reach = null;
        if (Current is { } current && !(IsFocusable(current) && (reach ??= new Reach(_game)).Reaches(current)))
        {
            if (!current.IsDestroyed) Remember(current, Visible);
            Current = null;
            Visible = false;
        }
        if (Current != null) return;
        for (int i = _remembered.Count - 1; i >= 0; i--)
        {
            var (node, visible) = _remembered[i];
            if (!IsFocusable(node) || !(reach ??= new Reach(_game)).Reaches(node)) continue;
            _remembered.RemoveAt(i);
            Current = node;
            Visible = visible;
            return;
        }
    }

    /// <summary>What the focus adds to the picture's stamp.</summary>
    internal long Digest() => Current == null ? 0 : RuntimeHelpers.GetHashCode(Current) * 2L + (Visible ? 1 : 0);

    private void Remember(Node node, bool visible)
    {
        _remembered.RemoveAll(r => r.Node == node);
        _remembered.Add((node, visible));
        if (_remembered.Count > RememberedLimit) _remembered.RemoveAt(0);
    }

    private void FocusOn(Node node)
    {
        Set(node, true);
        ScrollIntoView(node);
    }

    /// <summary>Scrolls every list that holds the node until the node lies inside its viewport.</summary>
    public void ScrollIntoView(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.Scroll is not { } scroll) continue;
            _game.Layout();
            var view = n.Rect.ScreenRect;
            var r = node.Rect.ScreenRect;
            float d = scroll.Axis == ScrollAxis.Vertical ? Overhang(r.Y, r.YMax, view.Y, view.YMax) : Overhang(r.X, r.XMax, view.X, view.XMax);
            if (d != 0) scroll.ScrollBy(d / PointerController.PixelsPerUnit(_game, scroll));
        }
        _game.Layout();
    }

    // How far the viewport must move (pixels, towards the end positive) to show [lo, hi]; a part too long shows its start.
    private static float Overhang(float lo, float hi, float viewLo, float viewHi)
    {
        if (hi - lo > viewHi - viewLo || lo < viewLo) return lo - viewLo;
        return hi > viewHi ? hi - viewHi : 0;
    }

    private static ScrollView? Scrollable(Node? target) =>
        HitTester.ScrollViewsAbove(target).FirstOrDefault(s => s.Content.ActiveInHierarchy && s.MaxOffset > 0);

    private static int IndexOf(IReadOnlyList<Node> order, Node node)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == node) return i;
        return -1;
    }

    internal static Node? InnermostScroll(Node node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Scroll != null) return n;
        return null;
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // ---- reading order ----

    /// <summary>
    /// Reading order of widgets inside <paramref name="container"/> (null: the whole scene): a list stands as one
    /// place (its viewport) among the widgets around it, its own widgets in their reading order there.
    /// </summary>
    private static List<Node> ReadingOrder(List<Node> widgets, Node? container)
    {
        var places = new List<(Node Place, RectF Rect, List<Node> Inside)>();
        var byList = new Dictionary<Node, List<Node>>();
        foreach (var w in widgets)
        {
            var list = OutermostScrollBelow(w, container);
            if (list == null)
            {
                places.Add((w, w.Rect.ScreenRect, new List<Node>()));
                continue;
            }
            if (!byList.TryGetValue(list, out var inside))
            {
                byList[list] = inside = new List<Node>();
                places.Add((list, list.Rect.ScreenRect, inside));
            }
            inside.Add(w);
        }
        var order = new List<Node>(widgets.Count);
        foreach (var place in Rows(places, p => p.Rect))
        {
            if (byList.ContainsKey(place.Place)) order.AddRange(ReadingOrder(place.Inside, place.Place));
            else order.Add(place.Place);
        }
        return order;
    }

    private static Node? OutermostScrollBelow(Node widget, Node? container)
    {
        Node? found = null;
        for (var n = widget.Parent; n != null && n != container; n = n.Parent)
            if (n.Scroll != null) found = n;
        return found;
    }

    /// <summary>Rows by top edge (a row takes what starts above its first item's middle), each left to right; ties keep draw order.</summary>
    internal static IEnumerable<T> Rows<T>(IEnumerable<T> items, Func<T, RectF> rect)
    {
        var byTop = items.Select((item, i) => (Item: item, Rect: rect(item), Index: i)).OrderBy(t => t.Rect.Y).ThenBy(t => t.Index).ToList();
        int start = 0;
        while (start < byTop.Count)
        {
            var leader = byTop[start].Rect;
            int end = start + 1;
            while (end < byTop.Count && byTop[end].Rect.Y < leader.Y + MathF.Max(1, leader.Height / 2)) end++;
            foreach (var t in byTop.GetRange(start, end - start).OrderBy(t => t.Rect.X).ThenBy(t => t.Index)) yield return t.Item;
            start = end;
        }
    }

    // ---- arrows ----

    // Whether `to` lies in the arrow's direction from `from` (it starts beyond `from`'s near edge and reaches past it).
    private static bool Lies(RectF from, RectF to, InputKey arrow) => arrow switch
    {
        InputKey.Right => (from.XMax < to.XMax || from.X >= to.X) && from.X < to.X,
        InputKey.Left => (from.X > to.X || from.XMax <= to.XMax) && from.XMax > to.XMax,
        InputKey.Down => (from.YMax < to.YMax || from.Y >= to.Y) && from.Y < to.Y,
        _ => (from.Y > to.Y || from.YMax <= to.YMax) && from.YMax > to.YMax,
    };

    // Overlapping it across the arrow: in the same row for Left and Right, the same column for Up and Down.
    private static bool Level(RectF from, RectF to, InputKey arrow) =>
        arrow is InputKey.Left or InputKey.Right ? from.Y < to.YMax && to.Y < from.YMax : from.X < to.XMax && to.X < from.XMax;

    // Nearest along the arrow, then nearest across it.
    private static (float Along, float Across) Score(RectF from, RectF to, InputKey arrow)
    {
        float along = arrow switch
        {
            InputKey.Right => to.X - from.XMax,
            InputKey.Left => from.X - to.XMax,
            InputKey.Down => to.Y - from.YMax,
            _ => from.Y - to.YMax,
        };
        var a = Centre(from);
        var b = Centre(to);
        return (MathF.Max(0, along), arrow is InputKey.Left or InputKey.Right ? MathF.Abs(a.Y - b.Y) : MathF.Abs(a.X - b.X));
    }

    // ---- reach ----

    /// <summary>
    /// One look at the scene for many reach tests: what catches taps, in draw order, and the widgets that could
    /// take the focus with the viewport that clips each.
    /// </summary>
    private sealed class Reach
    {
        private readonly List<(Node Node, RectF? Clip, bool Taps)> _targets = new();
        private readonly Dictionary<Node, RectF?> _clips = new();
        private readonly int _width, _height;

        public Reach(Game game)
        {
            _width = game.ScreenWidth;
            _height = game.ScreenHeight;
            foreach (var v in SceneWalk.Visible(game.Roots))
            {
                bool taps = HitTester.IsTarget(v.Node);
                if (taps || v.Node.Scroll != null) _targets.Add((v.Node, v.Clip, taps));
                if (IsFocusable(v.Node))
                {
                    _clips[v.Node] = v.Clip;
                    Candidates.Add(v.Node);
                }
            }
        }

        public List<Node> Candidates { get; } = new();

        public bool InView(Node node)
        {
            var c = Centre(node.Rect.ScreenRect);
            return !_clips.TryGetValue(node, out var clip) || clip is not { } r || SceneWalk.Contains(r, c.X, c.Y);
        }

        public bool Reaches(Node node)
        {
            if (!_clips.TryGetValue(node, out var clip)) return false;
            var r = node.Rect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) return false;
            var c = Centre(r);
            if (clip is { } view && !SceneWalk.Contains(view, c.X, c.Y))
            {
                // Scrolled out of view: its list must be reachable at the nearest point of its viewport.
                if (view.Width < 1 || view.Height < 1 || InnermostScroll(node) is not { } list) return false;
                var p = new Vector2(Math.Clamp(c.X, view.X + 0.5f, view.XMax - 0.5f), Math.Clamp(c.Y, view.Y + 0.5f, view.YMax - 0.5f));
                return Top(p, scrollsToo: true) is { } top && (top == list || top.IsDescendantOf(list));
            }
            if (c.X < 0 || c.Y < 0 || c.X >= _width || c.Y >= _height) return false;
            for (var n = Top(c, scrollsToo: false); n != null; n = n.Parent)
                if (n.Button != null || n.Input != null) return n == node;
            return false;
        }

        private Node? Top(Vector2 p, bool scrollsToo)
        {
            for (int i = _targets.Count - 1; i >= 0; i--)
            {
                var (n, clip, taps) = _targets[i];
                if (!taps && !scrollsToo) continue;
                if (!SceneWalk.Contains(n.Rect.ScreenRect, p.X, p.Y)) continue;
                if (clip is { } c && !SceneWalk.Contains(c, p.X, p.Y)) continue;
                return n;
            }
            return null;
        }
    }
}
