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

        foreach (var v in shown)
        {
            var n = v.Node;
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
                if (!reaches && !IsOverlay(hit.Target))
                    found.Add($"covered: {n.Path} under {hit.Target?.Path ?? "nothing"}");
            }
            if (n.Label is { Enabled: true } label && label.PlainText.Trim().Length > 0)
            {
                var box = n.Rect.ScreenRect;
                var (w, h) = Measure(label, n, game.ScaleFactor(n.Root));
                if (w > box.Width + Slack || h > box.Height + Slack)
                    found.Add($"text overflows: {n.Path} \"{Short(label.PlainText)}\" needs {w:0}x{h:0} in {box.Width:0}x{box.Height:0}");
            }
        }

        // A text's ink running into a drawn sibling (partly: a caption fully on its panel is meant).
        foreach (var v in shown)
        {
            var n = v.Node;
            if (n.Label is not { Enabled: true } label || label.PlainText.Trim().Length == 0 || n.Parent == null) continue;
            var ink = Ink(label, n, game.ScaleFactor(n.Root));
            foreach (var sib in n.Parent.Children)
            {
                if (sib == n || !sib.ActiveInHierarchy) continue;
                if (!Draws(sib)) continue;
                var o = sib.Label is { } sl && sl.PlainText.Trim().Length > 0 ? Ink(sl, sib, game.ScaleFactor(sib.Root)) : sib.Rect.ScreenRect;
                var i = SceneWalk.Intersect(ink, o);
                bool inside = ink.X >= o.X && ink.XMax <= o.XMax && ink.Y >= o.Y && ink.YMax <= o.YMax;
                if (i.Width > 2 && i.Height > 2 && !inside && sib.Label != null == true)
                    found.Add($"texts overlap: {n.Path} and {sib.Name}");
                else if (i.Width > 2 && i.Height > 2 && !inside && sib.Button != null)
                    found.Add($"text under a button: {n.Path} and {sib.Name}");
            }
        }
        return found.Distinct().ToList();
    }

    private static bool Draws(Node n) => n.Label is { Enabled: true } || n.Image is { Enabled: true } img && img.Color.A > 0;

    /// <summary>A layer meant to cover what lies below it: a pop-up's dim, an ad, the start-up logo.</summary>
    private static bool IsOverlay(Node? target)
    {
        for (var n = target; n != null; n = n.Parent)
        {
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
