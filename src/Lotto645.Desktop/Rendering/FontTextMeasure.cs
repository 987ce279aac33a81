using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Rendering;

/// <summary>Text widths from the shipped font's own advances, as the renderer lays a field's text out.</summary>
internal sealed class FontTextMeasure(GlyphAdvances regular) : ITextMeasure
{
    public float Width(string text, float fontSize)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) w += regular.Advance(rune.Value, fontSize);
        return w;
    }
}
