using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Lotto645.Engine.Scene.Color;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// Shapes drawn from textures: a smooth white disc (circles and rounded corners at any size stay smooth
/// without multisampling), a soft bar for strokes, and a shaded sphere per ball colour. Mipmapped, so small
/// sizes stay clean too. Their pixels are computed once and kept in the cache folder (see
/// <see cref="ShapePixels"/>); the disc and the bar, with their mipmaps, are made on a worker while the
/// window opens. The mipmaps come from <see cref="MipChain"/>, not from the GL.
/// </summary>
internal sealed class ShapeTextures : IDisposable
{
    public const int DiscSize = 512;
    public const int BallSize = 256;
    /// <summary>The white disc on a ball, as a part of its radius.</summary>
    public const float BallDisc = 0.6f;

    private readonly Dictionary<EColor, Texture2D> _balls = new();
    private readonly ShapePixels _pixels;

    /// <summary>Starts making the pixels of the disc and the bar, every mipmap level, on a worker; no window is needed yet.</summary>
    public static Task<(byte[] Disc, byte[] Bar)> Prepare(ShapePixels pixels) =>
        Task.Run(() => (MipChain.Of(DiscPixels(pixels), DiscSize, DiscSize), MipChain.Of(BarPixels(pixels), BarWidth, BarSize)));

    /// <param name="pixels">where computed pixels are kept</param>
    /// <param name="prepared">the disc's and the bar's mipmap chains, from <see cref="Prepare"/>; made here when null</param>
    public ShapeTextures(ShapePixels pixels, Task<(byte[] Disc, byte[] Bar)>? prepared = null)
    {
        _pixels = pixels;
        var (disc, bar) = (prepared ?? Prepare(pixels)).GetAwaiter().GetResult();
        Disc = Upload(disc, DiscSize, DiscSize);
        Bar = Upload(bar, BarWidth, BarSize);
    }

    // Narrow, so that short pieces of an arc do not pull in the blurriest mipmap level.
    private const int BarWidth = 4;

    private static byte[] DiscPixels(ShapePixels pixels) =>
        pixels.Get("disc", DiscSize, DiscSize, () => Compute(DiscSize, (u, v, d, texel) => (255, 255, 255, Coverage(d, 1, texel))));

    private static byte[] BarPixels(ShapePixels pixels) =>
        pixels.Get("bar", BarWidth, BarSize, () => Compute(BarSize, (u, v, d, texel) => (255, 255, 255, Coverage(MathF.Abs(v), 0.5f, texel)), BarWidth));

    public const int BarSize = 64;

    public Texture2D Disc { get; }
    /// <summary>A band across the whole width, half as tall as the texture, with soft edges: a stroke of any width and angle.</summary>
    public Texture2D Bar { get; }

    public Texture2D Ball(EColor fill)
    {
        if (_balls.TryGetValue(fill, out var t)) return t;
        t = Upload(BallChain(fill), BallSize, BallSize);
        _balls[fill] = t;
        return t;
    }

    public bool HasBall(EColor fill) => _balls.ContainsKey(fill);

    /// <summary>
    /// Makes the balls of these colours at once, their pixels side by side on workers: a first start shades
    /// every colour the first screen shows, some 15 ms each, before that screen can be drawn.
    /// </summary>
    public void PrepareBalls(IReadOnlyCollection<EColor> fills)
    {
        var missing = fills.Distinct().Where(f => !_balls.ContainsKey(f)).ToArray();
        if (missing.Length == 0) return;
        var chains = new byte[missing.Length][];
        Parallel.For(0, missing.Length, i => chains[i] = BallChain(missing[i]));
        for (int i = 0; i < missing.Length; i++) _balls[missing[i]] = Upload(chains[i], BallSize, BallSize);
    }

    private byte[] BallChain(EColor fill) =>
        MipChain.Of(_pixels.Get($"ball-{fill.R:x2}{fill.G:x2}{fill.B:x2}{fill.A:x2}", BallSize, BallSize,
            () => Compute(BallSize, (u, v, d, texel) => ShadeBall(fill, u, v, d, texel))), BallSize, BallSize);

    // A glossy ball lit from the upper left, with a white disc for the number in the middle.
    private static (byte, byte, byte, byte) ShadeBall(EColor fill, float u, float v, float d, float texel)
    {
        byte alpha = Coverage(d, 1, texel);
        // Texels outside keep the edge's colour, so filtering leaves no dark fringe.
        if (d > 1) { u /= d; v /= d; d = 1; }
        float nz = MathF.Sqrt(MathF.Max(0, 1 - d * d));
        var n = new Vector3(u, v, nz);
        var light = Vector3.Normalize(new Vector3(-0.45f, -0.6f, 0.75f));
        float diffuse = MathF.Max(0, Vector3.Dot(n, light));
        var half = Vector3.Normalize(light + Vector3.UnitZ);
        float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), 60) * 0.75f;
        float rim = 0.78f + 0.22f * nz;

        float shade = (0.6f + 0.55f * diffuse) * rim;
        Vector3 baseColor = new(fill.R, fill.G, fill.B);
        // The disc is printed on the ball, so it takes the same light, only softer.
        float disc = Coverage(d, BallDisc, texel) / 255f;
        Vector3 white = new Vector3(255) * (0.86f + 0.16f * diffuse);
        Vector3 ring = Vector3.Lerp(baseColor * shade, baseColor * shade * 0.82f, RingMask(d, texel));
        Vector3 c = Vector3.Lerp(ring, white, disc);
        c = Vector3.Lerp(c, new Vector3(255), specular);
        c = Vector3.Clamp(c, Vector3.Zero, new Vector3(255));
        return ((byte)c.X, (byte)c.Y, (byte)c.Z, alpha);
    }

    // A thin darker line around the disc, as printed balls have.
    private static float RingMask(float d, float texel)
    {
        float w = 0.035f;
        float dist = MathF.Abs(d - (BallDisc + w / 2));
        return Math.Clamp((w / 2 - dist) / texel + 0.5f, 0, 1);
    }

    // Anti-aliased coverage of a disc of the given radius at distance d (both in units of the outer radius).
    private static byte Coverage(float d, float radius, float texel) =>
        (byte)(Math.Clamp((radius - d) / texel + 0.5f, 0, 1) * 255);

    internal delegate (byte R, byte G, byte B, byte A) Shader(float u, float v, float d, float texel);

    internal static byte[] Compute(int size, Shader shader, int? width = null)
    {
        int w = width ?? size;
        var pixels = new byte[w * size * 4];
        float half = size / 2f, texel = 1.2f / half;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f - w / 2f) / half, v = (y + 0.5f - half) / half;
            float d = MathF.Sqrt(u * u + v * v);
            var (r, g, b, a) = shader(u, v, d, texel);
            int i = (y * w + x) * 4;
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        return pixels;
    }

    // The pixels hold every mipmap level (see MipChain).
    private static unsafe Texture2D Upload(byte[] pixels, int w, int size)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = w,
                Height = size,
                Mipmaps = MipChain.Levels(w, size),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp); // edges must not pick up the opposite side
            return texture;
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Disc);
        Raylib.UnloadTexture(Bar);
        foreach (var t in _balls.Values) Raylib.UnloadTexture(t);
        _balls.Clear();
    }
}
