using BenchmarkDotNet.Attributes;
using Lotto645.App;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine;

namespace Lotto645.Bench;

/// <summary>
/// The atlas of the app's own texts at the sizes a 540 x 960 window draws them: the work a worker now does
/// (glyphs rasterised and packed on the CPU), which a frame used to do on the main thread with every new
/// character. What is left to the frame is the upload of the finished picture.
/// </summary>
[MemoryDiagnoser]
public class FontAtlasBench
{
    private FontFile _regular = null!, _bold = null!;
    private int[] _fixed = null!;

    [Params(36, 80)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        _regular = FontFile.Of(Path.Combine(fonts, FontCache.RegularFile));
        _bold = FontFile.Of(Path.Combine(fonts, FontCache.BoldFile));
        _fixed = FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly).Order().ToArray();
    }

    /// <summary>The characters of the app's own texts, read from its assemblies at start.</summary>
    [Benchmark]
    public int FixedTextCharacters() => FixedTexts.Codepoints(typeof(LottoApp).Assembly, typeof(Game).Assembly).Count;

    /// <summary>One weight's atlas of the app's own texts, as a worker makes it.</summary>
    [Benchmark]
    public int RasteriseRegular()
    {
        using var atlas = FontRaster.Build(_regular, Size, _fixed)!;
        return atlas.Codepoints.Length;
    }

    /// <summary>Both weights side by side, as the first frame's atlases are made.</summary>
    [Benchmark]
    public int RasteriseBothWeights()
    {
        var regular = Task.Run(() => FontRaster.Build(_regular, Size, _fixed));
        using var bold = FontRaster.Build(_bold, Size, _fixed)!;
        using var r = regular.Result!;
        return r.Codepoints.Length + bold.Codepoints.Length;
    }
}
