using Lotto645.App;
using Lotto645.App.Shell;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine;
using Lotto645.Testing;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The font atlases: the characters of the app's own texts are known before the first frame, and glyphs are
/// rasterised on workers only, the main thread uploading a finished atlas and drawing with the one it has meanwhile.
/// </summary>
[Collection(RealWindow.First)]
public sealed class FontAtlasTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static IReadOnlySet<int> Fixed => FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly);

    [Fact]
    public void Every_text_the_built_app_holds_on_its_screens_and_pop_ups_is_in_the_first_atlas()
    {
        using var host = AppHost.Ready();
        host.Run(1);
        var known = Fixed;
        var missing = new SortedDictionary<string, string>();
        void Check(Lotto645.Engine.Scene.Node n, string? text)
        {
            if (string.IsNullOrEmpty(text)) return;
            var lacking = text.EnumerateRunes().Where(r => r.Value >= 32 && !known.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToList();
            if (lacking.Count > 0) missing[n.Path] = $"\"{text}\" lacks {string.Concat(lacking)}";
        }
        int texts = 0;
        // Shown or not: every screen and pop-up is built at start.
        foreach (var n in host.AllNodes)
        {
            if (n.Label is { } l) { Check(n, l.PlainText); texts++; }
            if (n.Input is { } f) { Check(n, f.Text); Check(n, f.Placeholder); }
            if (n.Image?.Sprite?.Text is { } t) Check(n, t);
        }
        Assert.True(texts > 100, $"only {texts} labels: the scene was not built");
        Assert.True(missing.Count == 0, "texts with characters the first atlas lacks:\n" + string.Join("\n", missing.Select(m => $"{m.Key}: {m.Value}")));
        // Texts put together in code are covered too: the literals they are made of.
        foreach (char c in CLottoManager.SameNumberLog) Assert.Contains((int)c, known);
    }

    [WindowFact]
    public void Atlases_are_rasterised_on_workers_and_a_new_character_waits_for_its_atlas_without_holding_the_frame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "lotto645 atlases");
        try
        {
            int main = Environment.CurrentManagedThreadId;
            var threads = new List<int>();
            var gate = new ManualResetEventSlim(true);
            var rasterised = new SemaphoreSlim(0);
            FontRaster? Watched(FontFile ttf, int size, int[] cps)
            {
                lock (threads) threads.Add(Environment.CurrentManagedThreadId);
                Assert.True(gate.Wait(TimeSpan.FromSeconds(30)), "the test never opened the gate");
                return FontRaster.Build(ttf, size, cps);
            }
            using var fonts = new FontCache(Fonts, new Lotto645.Engine.Platform.PlatformLog(), Fixed, Watched) { Rasterised = () => rasterised.Release() };

            // The first frame draws with the atlas of the app's own texts, Korean included.
            var first = fonts.Get(bold: false, 30);
            foreach (char c in "추첨 시작") Assert.True(first.Has(c), $"{c} is not in the first atlas");
            Assert.True(rasterised.Wait(TimeSpan.FromSeconds(30)), "the first atlas did not say it was done");

            // A character typed later: its atlas is made behind a closed gate, and the frame goes on with the old one.
            const string typed = "뷁";
            Assert.False(first.Has(typed[0]), "the test's character is one of the app's own");
            gate.Reset();
            fonts.Require(typed, bold: false);
            var meanwhile = fonts.Get(bold: false, 30);
            Assert.Same(first, meanwhile);
            Assert.False(meanwhile.Has(typed[0]));
            Assert.False(fonts.UploadWaiting);
            gate.Set();
            Assert.True(rasterised.Wait(TimeSpan.FromSeconds(30)), "the new atlas was never rasterised");
            Assert.True(fonts.UploadWaiting, "a finished atlas does not ask for a frame");
            var after = fonts.Get(bold: false, 30);
            Assert.True(after.Has(typed[0]), "the uploaded atlas lacks the new character");
            Assert.True(after.Has('추'), "the new atlas lost the app's own characters");
            Assert.Equal(2, fonts.Uploads);

            // Another size: drawn from the nearest atlas made until its own comes.
            var other = fonts.Get(bold: false, 100);
            Assert.True(rasterised.Wait(TimeSpan.FromSeconds(30)));
            Assert.True(other.Font.BaseSize > 0);

            // A large size holds the characters drawn at it, not every one of the app's; a text with new ones gets
            // them once its atlas has come.
            Assert.True(FontCache.SizeFor(100) >= FontCache.OwnCharactersFrom);
            while (!fonts.Get(bold: false, 100, "추첨").Has('추')) Assert.True(rasterised.Wait(TimeSpan.FromSeconds(30)), "the large atlas never came");
            var large = fonts.Get(bold: false, 100, "추첨");
            Assert.Equal(FontCache.SizeFor(100), large.Font.BaseSize);
            Assert.False(large.Has('당'), "the large atlas holds characters never drawn at it");
            Assert.True(large.Has('7') && large.Has('A'), "the large atlas lacks the plain characters");
            Assert.True(fonts.Get(bold: false, 30).Has('당'), "the small atlas lost the app's own characters");
            Assert.False(fonts.Get(bold: false, 100, "당첨 결과").Has('당'));
            Assert.True(rasterised.Wait(TimeSpan.FromSeconds(30)), "the large atlas with the new text was never rasterised");
            var grown = fonts.Get(bold: false, 100, "당첨 결과");
            foreach (char c in "추당첨결과") Assert.True(grown.Has(c), $"{c} is not in the grown large atlas");

            lock (threads)
            {
                Assert.True(threads.Count >= 3, $"{threads.Count} rasterisations");
                Assert.DoesNotContain(main, threads);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
