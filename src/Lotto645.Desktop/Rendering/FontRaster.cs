using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// One font atlas made on the CPU, as raylib's own font loader makes it (the glyphs rasterised at one pixel
/// size, packed with the same padding into one picture), but without the texture: only the upload needs the
/// GL thread, so the rest runs on a worker while the window goes on drawing.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>raylib's padding around each glyph of an atlas, which keeps bilinear sampling inside the glyph.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;

    private FontRaster(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        Size = size;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public int Size { get; }
    public int[] Codepoints { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TTF at <paramref name="size"/> pixels; null when the font data cannot be read.</summary>
    public static FontRaster? Build(FontFile ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(ttf.Data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Drawing needs only the atlas and the glyphs' metrics; the glyphs' own pictures are in the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new FontRaster(size, codepoints, glyphs, recs, atlas);
    }

    /// <summary>On the GL thread: the atlas becomes a texture and the glyphs a font; what is left on the CPU is freed.</summary>
    public Font Upload()
    {
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        var font = new Font { BaseSize = Size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        // The font owns them now: UnloadFont frees them.
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Codepoints.Length);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
