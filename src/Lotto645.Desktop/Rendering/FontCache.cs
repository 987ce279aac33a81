using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Korean text from the shipped TTF. All of Hangul at once would need a huge atlas, so an atlas holds the
/// characters of the app's own texts (known at start) and those the scene has shown since. Atlases are
/// rasterised on workers; the main thread only uploads a finished one and meanwhile draws with the atlas it
/// has, a glyph that atlas lacks appearing a frame or two later. Atlases exist at a few pixel sizes; text is
/// drawn from the nearest larger one, scaled down with bilinear filtering.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public static readonly int[] AtlasSizes = { 24, 36, 54, 80, 120, 180 };
    public const string RegularFile = "NanumGothic.ttf";
    public const string BoldFile = "NanumGothicBold.ttf";

    /// <summary>
    /// From this atlas size up a size keeps only the characters drawn at it (and the plain ones): few texts are
    /// that large (titles, balls), and every fixed character at each of these sizes would hold some 4 to 30 MB of
    /// texture apiece.
    /// </summary>
    public const int OwnCharactersFrom = 54;

    private readonly FontFile?[] _data = new FontFile?[2];
    private readonly HashSet<int>[] _codepoints = { new(), new() };
    private readonly int[] _version = { 1, 1 };
    private readonly HashSet<int> _base = new();
    private readonly Dictionary<(int Weight, int Size), (HashSet<int> Codepoints, int Version)> _own = new();
    private readonly Dictionary<(int Weight, int Size), Atlas> _atlases = new();
    private readonly Func<FontFile, int, int[], FontRaster?> _rasterise;

    /// <summary>One rasterised size of one weight, with its glyph advances.</summary>
    public sealed class Atlas
    {
        public Font Font;
        /// <summary>The weight's codepoint version the uploaded font holds; 0 before the first upload.</summary>
        internal int Version;
        internal Task<FontRaster?>? Pending;
        internal int PendingVersion;
        // Null for the built-in font, which draws whatever it has.
        private HashSet<int>? _has;
        private readonly Dictionary<int, float> _advances = new();

        /// <summary>The font could not be read: the built-in one serves, and nothing more is rasterised.</summary>
        internal bool Unreadable;

        internal void Uploaded(Font font, int version, int[]? codepoints)
        {
            Font = font;
            Version = version;
            _has = codepoints == null ? null : new HashSet<int>(codepoints);
            _advances.Clear();
        }

        /// <summary>Whether the uploaded atlas holds the glyph; one it lacks is being rasterised.</summary>
        public bool Has(int codepoint) => _has == null || _has.Contains(codepoint);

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

    /// <param name="fontDir">where the TTFs are</param>
    /// <param name="log">where a missing font is said</param>
    /// <param name="fixedTexts">the characters of the app's own texts, rasterised from the first atlas on</param>
    /// <param name="rasterise">makes an atlas on the CPU (a worker calls it); tests watch where it runs</param>
    public FontCache(string fontDir, PlatformLog log, IEnumerable<int>? fixedTexts = null, Func<FontFile, int, int[], FontRaster?>? rasterise = null)
    {
        _rasterise = rasterise ?? FontRaster.Build;
        string[] files = { RegularFile, BoldFile };
        for (int w = 0; w < 2; w++)
        {
            string path = Path.Combine(fontDir, files[w]);
            try { _data[w] = FontFile.Of(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Font not found, Korean text cannot be shown: {path}");
            }
            for (int c = 32; c < 127; c++) _codepoints[w].Add(c);
            FixedTexts.Add(_codepoints[w], FixedTexts.Symbols);
            if (w == 0) _base.UnionWith(_codepoints[0]);
            if (fixedTexts != null) _codepoints[w].UnionWith(fixedTexts);
        }
    }

    /// <summary>Notes the codepoints of a text drawn at <paramref name="size"/>, for a size that keeps its own.</summary>
    public void RequireAt(string text, bool bold, int size)
    {
        if (size < OwnCharactersFrom) return;
        var (set, version) = OwnOf(bold ? 1 : 0, size);
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) added |= set.Add(rune.Value);
        if (added) _own[(bold ? 1 : 0, size)] = (set, version + 1);
    }

    private (HashSet<int> Codepoints, int Version) OwnOf(int w, int size)
    {
        if (!_own.TryGetValue((w, size), out var own))
        {
            own = (new HashSet<int>(_base), 1);
            _own[(w, size)] = own;
        }
        return own;
    }

    // The codepoints and their version an atlas of this weight and size is built from.
    private (HashSet<int> Codepoints, int Version) SetFor(int w, int size) =>
        size >= OwnCharactersFrom ? OwnOf(w, size) : (_codepoints[w], _version[w]);

    /// <summary>While the first picture is drawn: each size waits for its own atlas rather than borrowing another's.</summary>
    public bool FirstPicture { get; set; }

    /// <summary>Called on a worker when an atlas has been rasterised and waits to be uploaded.</summary>
    public Action? Rasterised { get; set; }

    /// <summary>Counts the atlases uploaded: a picture drawn before the last one may lack glyphs.</summary>
    public long Uploads { get; private set; }

    /// <summary>Whether a rasterised atlas waits for its upload, which the next frame's drawing does.</summary>
    public bool UploadWaiting
    {
        get
        {
            foreach (var a in _atlases.Values)
                if (a.Pending is { IsCompleted: true }) return true;
            return false;
        }
    }

    /// <summary>
    /// Uploads one finished atlas that no text has asked for yet (one warmed for a screen not shown), so that none
    /// waits for ever; one a frame keeps the frame short.
    /// </summary>
    public void UploadOne()
    {
        foreach (var a in _atlases.Values)
            if (a.Pending is { IsCompleted: true })
            {
                Upload(a);
                return;
            }
    }

    /// <summary>
    /// Before the first picture: waits for every atlas under way (all started together while the game started)
    /// and uploads them, so the second picture is not drawn again whole for the ones that came after the first.
    /// </summary>
    public void UploadAllStarted()
    {
        foreach (var a in _atlases.Values)
            if (a.Pending != null)
            {
                try { a.Pending.Wait(); }
                catch (AggregateException) { } // Upload says what a failed one leaves
                Upload(a);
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

    /// <summary>The atlas size that text of <paramref name="pixelSize"/> pixels is drawn from.</summary>
    public static int SizeFor(float pixelSize)
    {
        foreach (int s in AtlasSizes)
            if (s >= pixelSize * 0.95f) return s;
        return AtlasSizes[^1];
    }

    /// <summary>Starts rasterising the atlas of a weight and size that text will be drawn from, unless it is under way or done.</summary>
    public void Prepare(bool bold, int size)
    {
        int w = bold ? 1 : 0;
        if (_data[w] == null) return;
        var atlas = AtlasOf(w, size);
        if (atlas.Pending == null && atlas.Version != SetFor(w, size).Version && !atlas.Unreadable) Start(w, size, atlas);
    }

    /// <summary>
    /// The atlas for drawing text of <paramref name="pixelSize"/> pixels. A finished rasterisation is uploaded; new
    /// codepoints start another on a worker, and meanwhile the uploaded atlas serves. Only a weight with no atlas
    /// uploaded at all (the first frame) waits for its first one.
    /// </summary>
    /// <param name="text">the text about to be drawn, for a size that keeps its own characters</param>
    public Atlas Get(bool bold, float pixelSize, string? text = null)
    {
        int w = bold ? 1 : 0;
        if (_data[w] == null)
        {
            _fallback.Font = Raylib.GetFontDefault();
            return _fallback;
        }
        int size = SizeFor(pixelSize);
        if (text != null) RequireAt(text, bold, size);
        var atlas = AtlasOf(w, size);
        if (atlas.Pending is { IsCompleted: true }) Upload(atlas);
        if (atlas.Version == SetFor(w, size).Version || atlas.Unreadable) return atlas;
        if (atlas.Pending == null) Start(w, size, atlas);
        if (atlas.Version != 0) return atlas;
        // A size not made yet is drawn from the nearest one of the weight that is, until its own is ready; the
        // first picture waits for its own (they were started together before it), so the second need not be
        // drawn again whole with them.
        if (!FirstPicture && Nearest(w, size) is { } near) return near;
        atlas.Pending!.Wait();
        Upload(atlas);
        return atlas;
    }

    private Atlas AtlasOf(int w, int size)
    {
        if (!_atlases.TryGetValue((w, size), out var atlas))
        {
            atlas = new Atlas();
            _atlases[(w, size)] = atlas;
        }
        return atlas;
    }

    private Atlas? Nearest(int w, int size)
    {
        Atlas? best = null;
        int bestScore = int.MaxValue;
        foreach (var ((weight, s), a) in _atlases)
        {
            if (weight != w || a.Version == 0) continue;
            // Larger first: scaled down it stays sharp.
            int score = s >= size ? s - size : 10_000 + size - s;
            if (score < bestScore) (best, bestScore) = (a, score);
        }
        return best;
    }

    private void Start(int w, int size, Atlas atlas)
    {
        var data = _data[w]!;
        var (set, version) = SetFor(w, size);
        var cps = set.Order().ToArray();
        var rasterise = _rasterise;
        atlas.PendingVersion = version;
        atlas.Pending = Task.Run(() => rasterise(data, size, cps));
        // Once the task is complete, so the frame it wakes finds it done.
        atlas.Pending.ContinueWith(_ => Rasterised?.Invoke(), TaskContinuationOptions.ExecuteSynchronously);
    }

    private void Upload(Atlas atlas)
    {
        var pending = atlas.Pending!;
        atlas.Pending = null;
        FontRaster? raster = null;
        try { raster = pending.GetAwaiter().GetResult(); }
        catch (Exception) when (atlas.Version != 0)
        {
            // The atlas it has goes on serving, without the glyphs that failed.
            atlas.Version = atlas.PendingVersion;
            return;
        }
        if (raster == null)
        {
            // Font data raylib cannot read: the built-in font, as raylib's own loader falls back to.
            if (atlas.Version != 0) Raylib.UnloadFont(atlas.Font);
            atlas.Uploaded(Raylib.GetFontDefault(), atlas.PendingVersion, null);
            atlas.Unreadable = true;
            Uploads++;
            return;
        }
        using (raster)
        {
            if (atlas.Version != 0) Raylib.UnloadFont(atlas.Font);
            atlas.Uploaded(raster.Upload(), atlas.PendingVersion, raster.Codepoints);
        }
        Uploads++;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            if (a.Pending != null)
            {
                try { a.Pending.Wait(); a.Pending.Result?.Dispose(); }
                catch (AggregateException) { }
            }
            if (a.Version != 0 && !a.Unreadable) Raylib.UnloadFont(a.Font);
        }
        _atlases.Clear();
    }
}
