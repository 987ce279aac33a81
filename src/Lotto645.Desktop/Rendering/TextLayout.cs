using System.Text;
using Lotto645.Engine.Scene;

namespace Lotto645.Desktop.Rendering;

/// <summary>One glyph placed on a line: its codepoint, the markup colour over it (null: the label's), its x.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Color? Color, float X, float Advance);

/// <summary>A laid-out line; <paramref name="Centred"/> when its paragraph is centred whatever the label's alignment.</summary>
public sealed record TextLine(IReadOnlyList<PlacedGlyph> Glyphs, float Width, bool Centred = false);

/// <summary>
/// Breaks label text into lines: "\n" always breaks; with wrapping, lines break at spaces, between words (in
/// Korean between 어절, as Korean is set), and only a word wider than the line breaks inside: a web address
/// where addresses part, anything else between characters. Widths come from a glyph advance function, so the
/// layout needs no window.
/// </summary>
public static class TextLayout
{
    public const char Ellipsis = '…';

    /// <summary>
    /// The first <paramref name="maxLines"/> lines; when there were more, the last one kept ends with an
    /// ellipsis, losing as many glyphs as it takes to fit <paramref name="maxWidth"/>.
    /// </summary>
    public static List<TextLine> Clip(List<TextLine> lines, int maxLines, float maxWidth, Func<int, float> advance)
    {
        if (maxLines <= 0 || lines.Count <= maxLines) return lines;
        var kept = lines.GetRange(0, maxLines);
        var last = kept[^1].Glyphs.ToList();
        float dots = advance(Ellipsis);
        float width = last.Count == 0 ? 0 : last[^1].X + last[^1].Advance;
        while (last.Count > 0 && (width + dots > maxWidth || last[^1].Codepoint == ' '))
        {
            last.RemoveAt(last.Count - 1);
            width = last.Count == 0 ? 0 : last[^1].X + last[^1].Advance;
        }
        last.Add(new PlacedGlyph(Ellipsis, last.Count > 0 ? last[^1].Color : null, width, dots));
        kept[^1] = new TextLine(last, width + dots, kept[^1].Centred);
        return kept;
    }

    /// <param name="centreIndentedFrom">As <see cref="Label.CentreIndentedFrom"/>: 0 lays the lines out as written.</param>
    public static List<TextLine> Layout(string markup, Func<int, float> advance, float maxWidth, bool wrap, int centreIndentedFrom = 0) =>
        Layout(RichText.Parse(markup), advance, maxWidth, wrap, centreIndentedFrom);

    public static List<TextLine> Layout(IReadOnlyList<TextRun> runs, Func<int, float> advance, float maxWidth, bool wrap, int centreIndentedFrom = 0)
    {
        var lines = new List<TextLine>();
        var cells = new List<PlacedGlyph>();
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    Paragraph(cells, wrap ? maxWidth : float.PositiveInfinity, lines, centreIndentedFrom);
                    cells.Clear();
                    continue;
                }
                if (cp == '\t') cp = ' ';
                if (Rune.IsControl(rune) && cp != ' ') continue;
                cells.Add(new PlacedGlyph(cp, run.Color, 0, advance(cp)));
            }
        }
        Paragraph(cells, wrap ? maxWidth : float.PositiveInfinity, lines, centreIndentedFrom);
        return lines;
    }

    private static void Paragraph(List<PlacedGlyph> cells, float maxWidth, List<TextLine> lines, int centreIndentedFrom)
    {
        if (centreIndentedFrom <= 0)
        {
            BreakParagraph(cells, maxWidth, lines);
            return;
        }
        int indent = 0;
        while (indent < cells.Count && cells[indent].Codepoint == ' ') indent++;
        bool centred = indent >= centreIndentedFrom && indent < cells.Count;
        int first = lines.Count;
        BreakParagraph(cells.GetRange(indent, cells.Count - indent), maxWidth, lines);
        if (!centred) return;
        for (int i = first; i < lines.Count; i++) lines[i] = lines[i] with { Centred = true };
    }

    private static void BreakParagraph(List<PlacedGlyph> cells, float maxWidth, List<TextLine> lines)
    {
        var line = new List<PlacedGlyph>();
        float width = 0;
        int lastSpace = -1; // index in line of the last space, where a break may go
        foreach (var c in cells)
        {
            if (c.Codepoint == ' ')
            {
                lastSpace = line.Count;
                line.Add(c);
                width += c.Advance;
                continue;
            }
            // A break may leave the glyphs carried over still too wide with this one: break again.
            while (width + c.Advance > maxWidth && HasInk(line))
            {
                List<PlacedGlyph> carry;
                if (lastSpace >= 0 && line.Take(lastSpace).Any(g => g.Codepoint != ' '))
                {
                    carry = line.GetRange(lastSpace + 1, line.Count - lastSpace - 1);
                    line.RemoveRange(lastSpace, line.Count - lastSpace);
                }
                else
                {
                    // A word wider than the line: at the last place inside it where an address parts, else here.
                    int cut = InWordBreak(line, lastSpace + 1, maxWidth);
                    carry = line.GetRange(cut, line.Count - cut);
                    line.RemoveRange(cut, line.Count - cut);
                }
                lines.Add(Finish(line));
                line = carry;
                width = carry.Sum(g => g.Advance);
                lastSpace = -1;
            }
            line.Add(c);
            width += c.Advance;
        }
        lines.Add(Finish(line));
    }

    private static bool HasInk(List<PlacedGlyph> line) => line.Any(g => g.Codepoint != ' ');

    /// <summary>
    /// Where a word too wide for any line breaks: where a web address parts as typesetters part it, else at the end
    /// of the line, between two characters, as Hangul does. Between its parts (after "//", before a single "/",
    /// "?" or "#") while that keeps the line at least half full, else at a lesser place (after "=" or "&amp;";
    /// before ".", "&amp;", "=", "-", "_", "~" or "%") that does, else at the last place of either kind.
    /// </summary>
    private static int InWordBreak(List<PlacedGlyph> line, int wordStart, float maxWidth)
    {
        int lesser = -1, any = -1;
        float width = line.Sum(g => g.Advance);
        for (int i = line.Count - 1; i > wordStart; i--)
        {
            width -= line[i].Advance;
            int kind = BreakBetween(line[i - 1].Codepoint, line[i].Codepoint, i >= 2 ? line[i - 2].Codepoint : 0);
            if (kind == 0) continue;
            bool halfFull = width >= maxWidth / 2;
            if (kind == 2 && halfFull) return i;
            if (halfFull && lesser < 0) lesser = i;
            if (any < 0) any = i;
        }
        return lesser > 0 ? lesser : any > 0 ? any : line.Count;
    }

    /// <summary>0: no break between the two; 1: a lesser place; 2: between an address's parts.</summary>
    private static int BreakBetween(int before, int after, int beforeThat)
    {
        if (after == '/') return before != '/' && before != ':' ? 2 : 0;
        if (before == '/') return beforeThat == '/' ? 2 : 0;
        if (after is '?' or '#') return 2;
        if (before is '=' or '&') return 1;
        return after is '.' or '&' or '=' or '-' or '_' or '~' or '%' ? 1 : 0;
    }

    // Places the glyphs from x = 0; trailing spaces do not count toward the width that alignment uses.
    private static TextLine Finish(List<PlacedGlyph> line)
    {
        while (line.Count > 0 && line[^1].Codepoint == ' ' && HasInk(line)) line.RemoveAt(line.Count - 1);
        var placed = new List<PlacedGlyph>(line.Count);
        float x = 0;
        foreach (var g in line)
        {
            placed.Add(g with { X = x });
            x += g.Advance;
        }
        return new TextLine(placed, x);
    }
}
