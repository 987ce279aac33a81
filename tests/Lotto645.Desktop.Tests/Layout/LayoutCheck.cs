using Lotto645.App.Widgets;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests.Layout;

/// <summary>
/// Looks over the scene as it is laid out now for what a user would trip on: a button or field off the
/// window or under another widget that would catch its tap (a dim, an ad or a pop-up over what it covers is
/// meant to), a text wider or taller than its box as the renderer measures it with the shipped font, and
/// texts that run into a sibling widget.
/// </summary>
internal static class LayoutCheck
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly GlyphAdvances Regular = new(FontDir, bold: false);
    private static readonly GlyphAdvances Bold = new(FontDir, bold: true);
    private const float Slack = 1.5f;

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
            }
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
        return found.Distinct().ToList();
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
