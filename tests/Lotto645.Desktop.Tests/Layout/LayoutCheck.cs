using Lotto645.App.Widgets;
using Lotto645.Desktop.Rendering;
using System.Numerics;
using Lotto645.Engine;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>
/// Looks over the scene as it is laid out now for what a user would trip on: a button or field off the
/// window or under another widget that would catch its tap (a dim, an ad or a pop-up over what it covers is
/// meant to), a text wider or taller than its box as the renderer measures it with the shipped font,
/// texts that run into a sibling widget, and an opaque widget drawn over a text or a ball of its own layer.
/// </summary>
internal static class LayoutCheck
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly GlyphAdvances Regular = new(FontDir, bold: false);
    private static readonly GlyphAdvances Bold = new(FontDir, bold: true);
    private const float Slack = 1.5f;
    /// <summary>The smallest text a user reads without leaning in, in window pixels.</summary>
    public const float MinTextPixels = 11;

    /// <summary>A font size in the node's units as the renderer draws it, in window pixels.</summary>
    private static float Pixels(float fontSize, Node n, Game game) => fontSize * game.ScaleFactor(n.Root) * n.Rect.ToCanvas.Sy;

    public static List<string> Run(HeadlessHost host)
    {
        var game = host.Game;
        game.Layout();
        var found = new List<string>();
        var window = new RectF(0, 0, game.ScreenWidth, game.ScreenHeight);
        var shown = SceneWalk.Visible(game.Roots).Where(v => !v.Clipped).ToList();

        var order = shown.Select((v, i) => (v.Node, i)).ToDictionary(p => p.Node, p => p.i);
        // The dims (and the start-up logo) drawn so far, in draw order, each with the pop-up it belongs to.
        var dims = new List<(Node Dim, Node Owner)>();
        foreach (var v in shown)
        {
            var n = v.Node;
            if (IsDim(n)) dims.Add((n, n.Children.Count > 0 || n.Name == "mpLogo" ? n : n.Parent ?? n));
            bool tappable = n.Button is { Interactable: true } || n.Input is { Interactable: true };
            if (tappable)
            {
                var r = v.Clip is { } c ? SceneWalk.Intersect(n.Rect.ScreenRect, c) : n.Rect.ScreenRect;
                if (r.Width <= 0 || r.Height <= 0) continue;
                if (r.X < -Slack || r.Y < -Slack || r.XMax > window.XMax + Slack || r.YMax > window.YMax + Slack)
                    found.Add($"off the window: {n.Path} at {r}");
                float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
                var hit = HitTester.Find(game.Roots, cx, cy);
                bool reaches = hit.Button != null && hit.Button == n.Button || hit.Field != null && hit.Field == n.Input;
                if (!reaches && !IsOverlay(hit.Target, n))
                    found.Add($"covered: {n.Path} under {hit.Target?.Path ?? "nothing"}");
                // Drawn over a dim that is not its own pop-up's: it stays tappable while the pop-up is meant to hold the screen.
                var under = dims.LastOrDefault(d => d.Dim != n && SceneWalk.Touches(r, d.Dim.Rect.ScreenRect));
                if (under.Dim != null && !IsInside(n, under.Owner) && !(PopupOf(n) is { } own && order[own] > order[under.Dim]))
                    found.Add($"above a dim: {n.Path} over {under.Owner.Path}");
            }
            if (n.Label is { Enabled: true } label && label.PlainText.Trim().Length > 0)
            {
                var box = n.Rect.ScreenRect;
                var (w, h) = Measure(label, n, game.ScaleFactor(n.Root));
                if (w > box.Width + Slack || h > box.Height + Slack)
                    found.Add($"text overflows: {n.Path} \"{Short(label.PlainText)}\" needs {w:0}x{h:0} in {box.Width:0}x{box.Height:0}");
                float px = Pixels(label.FontSize, n, game);
                if (px < MinTextPixels - 0.05f)
                    found.Add($"text too small: {n.Path} \"{Short(label.PlainText)}\" at {px:0.0} px");
            }
            if (n.Input is { } field && (field.Text.Length > 0 ? field.Text : field.Placeholder) is { Length: > 0 } typed
                && Pixels(field.FontSize, n, game) is var fieldPx && fieldPx < MinTextPixels - 0.05f)
                found.Add($"text too small: {n.Path} \"{Short(typed)}\" at {fieldPx:0.0} px");
        }

        // A text's ink running into a drawn sibling (partly: a caption fully on its panel is meant). A sibling that
        // only places its children (draws nothing itself) stands for the first drawn widgets inside it.
        foreach (var v in shown)
        {
            var n = v.Node;
            if (n.Label is not { Enabled: true } label || label.PlainText.Trim().Length == 0 || n.Parent == null) continue;
            var ink = Ink(label, n, game.ScaleFactor(n.Root));
            foreach (var sib in n.Parent.Children)
            {
                if (sib == n || !sib.ActiveInHierarchy) continue;
                foreach (var o in DrawnFaces(sib))
                {
                    var face = o.Label is { } sl && sl.PlainText.Trim().Length > 0 ? Ink(sl, o, game.ScaleFactor(o.Root)) : o.Rect.ScreenRect;
                    var i = SceneWalk.Intersect(ink, face);
                    bool inside = ink.X >= face.X && ink.XMax <= face.XMax && ink.Y >= face.Y && ink.YMax <= face.YMax;
                    if (i.Width <= 2 || i.Height <= 2 || inside) continue;
                    if (o.Label != null) found.Add($"texts overlap: {n.Path} and {o.Name}");
                    else if (InButton(o, sib)) found.Add($"text under a button: {n.Path} and {o.Name}");
                }
            }

            // A text drawn under the bottom banner: the banner hides it.
            foreach (var banner in shown.Where(b => b.Node.Name == "HouseAd_Banner"))
                if (order[banner.Node] > order[n] && Overlap(ink, banner.Node.Rect.ScreenRect) && !(v.Clip is { } c && !Overlap(c, banner.Node.Rect.ScreenRect)))
                    found.Add($"text under the banner: {n.Path}");

            // A text of a pop-up lying on its see-through dim, over a text of the screen dimmed below it: both read at once.
            if (OnDim(n) is { } dim)
                foreach (var w in shown)
                {
                    if (order[w.Node] >= order[dim]) break;
                    if (w.Node.Label is not { Enabled: true } wl || wl.PlainText.Trim().Length == 0 || w.Clipped) continue;
                    if (w.Clip is { } wc && !Overlap(wc, ink)) continue;
                    if (Overlap(ink, Ink(wl, w.Node, game.ScaleFactor(w.Node.Root))))
                        found.Add($"text over a dimmed text: {n.Path} over {w.Node.Path}");
                }
        }
        Covers(shown, order, game, found);
        return found.Distinct().ToList();
    }

    /// <summary>What "at its size as built" allows: a phone's banner takes a twentieth of the number search's picker, as it always has.</summary>
    private const float MinFullSize = 0.949f;

    /// <summary>What a screen shows first, and how: whole in the window, at its size as built, and as wide as a part of the app's column.</summary>
    public readonly record struct Primary(Node Node, bool FullSize = false, float WidthShare = 0);

    /// <summary>
    /// Finds a primary widget hidden (not shown, or scrolled out of its list), cut by the window or its list's
    /// view, shrunk below its size as built, or narrower than its share of the app's column.
    /// </summary>
    public static List<string> CheckPrimary(HeadlessHost host, IEnumerable<Primary> primaries)
    {
        var game = host.Game;
        game.Layout();
        var found = new List<string>();
        var window = new RectF(0, 0, game.ScreenWidth, game.ScreenHeight);
        var shown = SceneWalk.Visible(game.Roots).ToDictionary(v => v.Node);
        foreach (var (n, fullSize, share) in primaries)
        {
            if (!n.ActiveInHierarchy || !shown.TryGetValue(n, out var v) || v.Clipped) { found.Add($"primary hidden: {n.Path}"); continue; }
            var r = n.Rect.ScreenRect;
            if (r.X < window.X - Slack || r.Y < window.Y - Slack || r.XMax > window.XMax + Slack || r.YMax > window.YMax + Slack)
                found.Add($"primary off the window: {n.Path} at {r}");
            if (v.Clip is { } c && (r.X < c.X - Slack || r.Y < c.Y - Slack || r.XMax > c.XMax + Slack || r.YMax > c.YMax + Slack))
                found.Add($"primary cut off by its view: {n.Path} at {r} in {c}");
            float k = n.Rect.ToCanvas.Sy;
            if (fullSize && k < MinFullSize) found.Add($"primary shrunk: {n.Path} at {k:0.00} of its size");
            var column = n.Root.Canvas!.Area(game.ScreenWidth, game.ScreenHeight);
            if (share > 0 && r.Width < share * column.Width) found.Add($"primary narrow: {n.Path} {r.Width:0} px of a {column.Width:0} px column");
        }
        return found;
    }

    private static bool Overlap(RectF a, RectF b)
    {
        var i = SceneWalk.Intersect(a, b);
        return i.Width > 2 && i.Height > 2;
    }

    /// <summary>Whether a widget is a button or part of one, up to <paramref name="top"/>.</summary>
    private static bool InButton(Node n, Node top)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            if (p.Button != null) return true;
            if (p == top) break;
        }
        return false;
    }

    /// <summary>The dim a text lies on with nothing opaque between them, if any.</summary>
    private static Node? OnDim(Node text)
    {
        for (var p = text.Parent; p != null; p = p.Parent)
        {
            if (IsDim(p)) return p.Name == "mpLogo" ? null : p;
            if (p.Image is { Enabled: true } img && img.Color.A > 0) return null;
        }
        return null;
    }

    /// <summary>What a sibling shows: itself when it draws, else the first drawn widgets inside it.</summary>
    private static IEnumerable<Node> DrawnFaces(Node n)
    {
        if (Draws(n)) { yield return n; yield break; }
        foreach (var c in n.Children)
            if (c.ActiveInHierarchy)
                foreach (var f in DrawnFaces(c)) yield return f;
    }

    private static bool Draws(Node n) => n.Label is { Enabled: true } || n.Image is { Enabled: true } img && img.Color.A > 0;

    /// <summary>A full-window layer that dims what lies under it for a pop-up, or hides it (the logo).</summary>
    private static bool IsDim(Node n) => n.Image is { Enabled: true } img && img.Color == Theme.Dim || n.Name == "mpLogo";

    /// <summary>The pop-up a widget is part of (a window of the pop-up layer, or a full-screen ad), if any.</summary>
    private static Node? PopupOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.Parent?.Name == "Popups" || p.Name.StartsWith("HouseAd_", StringComparison.Ordinal)) return p;
        return null;
    }

    private static bool IsInside(Node n, Node owner)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p == owner) return true;
        return false;
    }

    /// <summary>A layer meant to cover what lies below it: a pop-up's dim, an ad, the start-up logo.</summary>
    private static bool IsOverlay(Node? target, Node covered)
    {
        for (var n = target; n != null; n = n.Parent)
        {
            // A pop-up (a full screen like the scanner or the statistics, or a card) over what is not its own.
            if (n.Parent?.Name == "Popups" && !IsInside(covered, n)) return true;
            if (n.Image is { } img && img.Color == Theme.Dim) return true;
            if (n.Name.StartsWith("HouseAd_", StringComparison.Ordinal) || n.Name == "mpLogo") return true;
        }
        return false;
    }

    /// <summary>
    /// An opaque widget (a panel, a button's face, a plain colour, a picture) drawn after a text or a ball that it
    /// hides, in the same layer. A layer is the screen, or a window, ad, or overlay above it (<see cref="IsLayer"/>):
    /// what a layer draws over the layers below is meant to hide them, so a cover is only judged against the
    /// content of its own layer and of the layers inside it. A ball counts by its number's disc, and round covers
    /// by their circle, so balls lying side by side, and a mark beside a caption, do not count. Meant too: a face
    /// shown in the very place of what it hides (<see cref="TakesThePlaceOf"/>), and a notice pinned over a list
    /// that scrolls the hidden rows out from under it (<see cref="PinnedOverScroll"/>).
    /// </summary>
    private static void Covers(List<VisibleNode> shown, Dictionary<Node, int> order, Game game, List<string> found)
    {
        var contents = new List<(Node Node, Face Face, int Order)>();
        foreach (var v in shown)
        {
            var n = v.Node;
            Face face;
            if (n.Label is { Enabled: true } label && label.PlainText.Trim().Length > 0)
                face = Face.Box(v.Clip is { } c ? SceneWalk.Intersect(Ink(label, n, game.ScaleFactor(n.Root)), c) : Ink(label, n, game.ScaleFactor(n.Root)));
            else if (n.Image is { Enabled: true, Sprite.Shape: SpriteShape.Ball } ball && ball.Color.A > 0)
                face = Face.Round(n.Rect.ScreenRect, ShapeTextures.BallDisc);
            else continue;
            if (face.Seen(v.Clip)) contents.Add((n, face, order[n]));
        }
        var judged = new HashSet<(Node, Node)>();
        foreach (var v in shown)
        {
            var cover = v.Node;
            if (!IsOpaque(cover)) continue;
            var shape = cover.Image!.Sprite?.Shape is SpriteShape.Circle or SpriteShape.Ball && v.Clip is null
                ? Face.Round(cover.Rect.ScreenRect, 1)
                : Face.Box(v.Clip is { } c ? SceneWalk.Intersect(cover.Rect.ScreenRect, c) : cover.Rect.ScreenRect);
            var layer = LayerOf(cover);
            int at = order[cover];
            foreach (var (n, face, o) in contents)
            {
                if (o >= at) break;
                // Part of the content itself (a caption's own mark), or content the layer does not hold: a window over the screen.
                if (IsInside(cover, n) || !IsInside(n, layer) || !face.Overlaps(shape)) continue;
                // A panel and the button or ball drawn on it are judged once, by the outermost of them.
                judged.Add((cover, n));
                if (AncestorJudged(cover, n, judged) || TakesThePlaceOf(cover, n, layer)) continue;
                if (PinnedOverScroll(cover, n, face) is false) found.Add($"covers: {cover.Path} over {n.Path}");
            }
        }
    }

    /// <summary>
    /// Whether the cover lies exactly on the content's box or on a box that holds it: a face shown in place of
    /// another (a chosen state over the unchosen one, a button over the hint it replaces), not one in its way.
    /// </summary>
    private static bool TakesThePlaceOf(Node cover, Node content, Node layer)
    {
        var r = cover.Rect.ScreenRect;
        for (var p = content; p != null && IsInside(p, layer); p = p.Parent)
        {
            var q = p.Rect.ScreenRect;
            if (MathF.Abs(q.X - r.X) < 1 && MathF.Abs(q.Y - r.Y) < 1 && MathF.Abs(q.XMax - r.XMax) < 1 && MathF.Abs(q.YMax - r.YMax) < 1) return true;
        }
        return false;
    }

    private static bool AncestorJudged(Node cover, Node content, HashSet<(Node, Node)> judged)
    {
        for (var p = cover.Parent; p != null; p = p.Parent)
            if (judged.Contains((p, content))) return true;
        return false;
    }

    /// <summary>
    /// For a widget pinned in a scroll view over its scrolling content (a notice at the foot of a list): whether
    /// the list scrolls the covered content out from under it, into the view; null when the cover is not pinned so.
    /// </summary>
    private static bool? PinnedOverScroll(Node cover, Node content, Face face)
    {
        for (var p = cover.Parent; p != null; p = p.Parent)
        {
            if (p.Scroll is not { Axis: ScrollAxis.Vertical } scroll) continue;
            if (IsInside(cover, scroll.Content) || !IsInside(content, scroll.Content)) return false;
            var view = p.Rect.ScreenRect;
            var list = scroll.Content.Rect.ScreenRect;
            var pin = cover.Rect.ScreenRect;
            // The content's top runs from the view's top (the list at its start) up by what the list can scroll.
            float highest = view.Y - MathF.Max(0, list.Height - view.Height);
            float top = face.Rect.Y - list.Y, bottom = face.Rect.YMax - list.Y;
            foreach (float y in new[] { pin.Y - bottom, pin.YMax - top })
            {
                float t = Math.Clamp(y, highest, view.Y);
                if (t + top >= view.Y - Slack && t + bottom <= view.YMax + Slack && (t + bottom <= pin.Y + Slack || t + top >= pin.YMax - Slack))
                    return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>What a widget shows or hides: a box, or a circle inside its box (a ball's number disc, a round mark).</summary>
    private readonly record struct Face(RectF Rect, float Radius)
    {
        public static Face Box(RectF r) => new(r, 0);

        /// <summary>The circle of <paramref name="part"/> of the largest round the box holds, centred.</summary>
        public static Face Round(RectF r, float part) => new(r, MathF.Min(r.Width, r.Height) / 2 * part);

        private Vector2 Centre => new(Rect.X + Rect.Width / 2, Rect.Y + Rect.Height / 2);

        public bool Seen(RectF? clip) =>
            Radius > 0 ? clip is not { } c || SceneWalk.Contains(c, Centre.X, Centre.Y) : Rect.Width > 2 && Rect.Height > 2;

        /// <summary>Whether the two reach more than 2 pixels into each other.</summary>
        public bool Overlaps(Face o)
        {
            if (Radius == 0 && o.Radius == 0) return Overlap(Rect, o.Rect);
            if (Radius > 0 && o.Radius > 0) return Vector2.Distance(Centre, o.Centre) < Radius + o.Radius - 2;
            var (round, box) = Radius > 0 ? (this, o) : (o, this);
            var c = round.Centre;
            var nearest = new Vector2(Math.Clamp(c.X, box.Rect.X, box.Rect.XMax), Math.Clamp(c.Y, box.Rect.Y, box.Rect.YMax));
            return box.Rect.Width > 2 && box.Rect.Height > 2 && Vector2.Distance(c, nearest) < round.Radius - 2;
        }
    }

    /// <summary>Whether a widget hides what lies under it: its colour and its picture are both without see-through.</summary>
    private static bool IsOpaque(Node n)
    {
        if (n.Image is not { Enabled: true } img || img.Color.A < 255) return false;
        return img.Sprite switch
        {
            null => true,
            // A line icon leaves most of its box clear.
            { Shape: SpriteShape.Icon } => false,
            { Shape: SpriteShape.Gradient } g => g.Fill.A == 255 && g.Fill2.A == 255,
            { Shape: SpriteShape.Texture or SpriteShape.Live } => true,
            { } sprite => sprite.Fill.A == 255,
        };
    }

    /// <summary>The layer a widget is drawn in: the nearest enclosing canvas, window, ad or overlay.</summary>
    private static Node LayerOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (IsLayer(p)) return p;
        return n.Root;
    }

    /// <summary>
    /// A layer drawn over what comes before it on purpose: a canvas, a window of the pop-up layer, a page of the
    /// system canvas (toasts, ads, notifications, the system's pages), the start-up logo, a dim (with the window
    /// on it), and a window inside a screen that spreads over the whole of it (the daily tab's loading card).
    /// </summary>
    private static bool IsLayer(Node n)
    {
        if (n.Canvas != null || n.Parent == null || IsDim(n)) return true;
        if (n.Parent.Name == "Popups" || n.Parent.Name == "System_Canvas") return true;
        if (n.Name.StartsWith("HouseAd_", StringComparison.Ordinal)) return true;
        bool spread = n.Rect.AnchorMin == Vector2.Zero && n.Rect.AnchorMax == Vector2.One;
        return spread && n.Name.EndsWith("_Window", StringComparison.Ordinal) && Draws(n);
    }

    private static (float W, float H) Measure(Label label, Node n, float k)
    {
        float px = label.FontSize * k * n.Rect.ToCanvas.Sy;
        var font = label.Bold ? Bold : Regular;
        var lines = TextLayout.Layout(label.Text, cp => font.Advance(cp, px), n.Rect.ScreenRect.Width, label.Wrap);
        // As the renderer draws it: a text held to a number of lines ends with an ellipsis there.
        if (label.MaxLines > 0) lines = TextLayout.Clip(lines, label.MaxLines, n.Rect.ScreenRect.Width, cp => font.Advance(cp, px));
        float w = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        float h = lines.Count <= 1 ? px : px * MathF.Max(0.5f, label.LineSpacing) * (lines.Count - 1) + px;
        return (w, h);
    }

    /// <summary>Where the text's lines lie in its box, by its alignment.</summary>
    private static RectF Ink(Label label, Node n, float k)
    {
        var box = n.Rect.ScreenRect;
        var (w, h) = Measure(label, n, k);
        w = MathF.Min(w, box.Width);
        int col = (int)label.Align % 3, row = (int)label.Align / 3;
        float x = box.X + (box.Width - w) * col / 2f;
        float y = box.Y + (box.Height - h) * row / 2f;
        return new RectF(x, y, w, h);
    }

    private static string Short(string s) => s.Length > 24 ? s[..24] + "…" : s.Replace('\n', ' ');
}
