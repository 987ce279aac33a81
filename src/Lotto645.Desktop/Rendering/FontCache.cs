using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Korean text from the shipped TTF. All of Hangul at once would need a huge atlas, so only the codepoints the
/// scene has shown are rasterised: when a new one appears, the atlases of that weight are rebuilt the next
/// time they are drawn. Atlases exist at a few pixel sizes; text is drawn from the nearest larger one,
/// scaled down with bilinear filtering.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public static readonly int[] AtlasSizes = { 24, 36, 54, 80, 120, 180 };
    public const string RegularFile = "NanumGothic.ttf";
    public const string BoldFile = "NanumGothicBold.ttf";

    private readonly byte[]?[] _data = new byte[]?[2];
    private readonly HashSet<int>[] _codepoints = { new(), new() };
    private readonly int[] _version = { 1, 1 };
    private readonly Dictionary<(int Weight, int Size), Atlas> _atlases = new();

    /// <summary>One rasterised size of one weight, with its glyph advances.</summary>
    public sealed class Atlas
    {
        public Font Font;
        internal int Version;
        private readonly Dictionary<int, float> _advances = new();

        internal void Reset() => _advances.Clear();

        /// <summary>How far the pen moves after a glyph, in pixels at <paramref name="pixelSize"/>.</summary>
        public float Advance(int codepoint, float pixelSize)
        {
            if (!_advances.TryGetValue(codepoint, out float adv))
            {
                var glyph = Raylib.GetGlyphInfo(Font, codepoint);
                adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(Font, codepoint).Width;
                _advances[codepoint] = adv;
            }
            return adv * pixelSize / Math.Max(1, Font.BaseSize);
        }
    }

    private readonly Atlas _fallback = new();

    public FontCache(string fontDir, PlatformLog log)
    {
        string[] files = { RegularFile, BoldFile };
        for (int w = 0; w < 2; w++)
        {
            string path = Path.Combine(fontDir, files[w]);
            try { _data[w] = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Font not found, Korean text cannot be shown: {path}");
            }
            for (int c = 32; c < 127; c++) _codepoints[w].Add(c);
            foreach (char c in "…·•※○●◎◆■□▲▼→←↑↓★☆♥₩~") _codepoints[w].Add(c);
        }
    }

    /// <summary>Notes the codepoints of a text about to be drawn.</summary>
    public void Require(string text, bool bold)
    {
        int w = bold ? 1 : 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32) continue;
            if (_codepoints[w].Add(rune.Value)) _version[w]++;
        }
    }

    /// <summary>The atlas for drawing text of <paramref name="pixelSize"/> pixels, rebuilt if new codepoints arrived.</summary>
    public Atlas Get(bool bold, float pixelSize)
    {
        int w = bold ? 1 : 0;
        if (_data[w] == null)
        {
            _fallback.Font = Raylib.GetFontDefault();
            return _fallback;
        }
        int size = AtlasSizes[^1];
        foreach (int s in AtlasSizes)
            if (s >= pixelSize * 0.95f) { size = s; break; }
        if (!_atlases.TryGetValue((w, size), out var atlas))
        {
            atlas = new Atlas();
            _atlases[(w, size)] = atlas;
        }
        if (atlas.Version != _version[w])
        {
            if (atlas.Version != 0) Raylib.UnloadFont(atlas.Font);
            var cps = _codepoints[w].Order().ToArray();
            atlas.Font = Raylib.LoadFontFromMemory(".ttf", _data[w]!, size, cps, cps.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
            atlas.Version = _version[w];
            atlas.Reset();
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Version != 0) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
