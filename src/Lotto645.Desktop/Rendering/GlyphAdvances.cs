using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Glyph advances of the shipped TTF without a window: the same font data the atlases are made from, read
/// once per codepoint at one size and scaled, so a layout check can measure texts as the renderer lays them out.
/// </summary>
internal sealed unsafe class GlyphAdvances
{
    private const int BaseSize = 120;
    private readonly FontFile _ttf;
    private readonly Dictionary<int, float> _advances = new();

    public GlyphAdvances(string fontDir, bool bold) =>
        _ttf = FontFile.Of(Path.Combine(fontDir, bold ? FontCache.BoldFile : FontCache.RegularFile));

    /// <summary>How far the pen moves after a glyph, in pixels at <paramref name="pixelSize"/>.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        if (!_advances.TryGetValue(codepoint, out float adv))
        {
            int cp = codepoint;
            var glyphs = Raylib.LoadFontData(_ttf.Data, _ttf.Length, BaseSize, &cp, 1, FontType.Default);
            adv = glyphs == null ? BaseSize / 2f : glyphs[0].AdvanceX != 0 ? glyphs[0].AdvanceX : glyphs[0].Image.Width;
            if (glyphs != null) Raylib.UnloadFontData(glyphs, 1);
            _advances[codepoint] = adv;
        }
        return adv * pixelSize / BaseSize;
    }
}
