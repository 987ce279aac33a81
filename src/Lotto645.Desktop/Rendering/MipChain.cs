namespace Lotto645.Desktop.Rendering;

/// <summary>
/// The mipmap levels of an RGBA picture, made on the CPU, so a texture is uploaded whole instead of asking
/// the GL to make them: a software GL spends tens of milliseconds on its first mipmap, and each later one
/// waits for the drawing queued before it. Each level halves the one above as the software GL does it: the
/// two texels of a row averaged, rounding half up, then the two rows' results averaged the same way; a side
/// of one texel stays one texel.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1 x 1.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Every level, largest first, one after another, as a texture upload reads them.</summary>
    public static byte[] Of(byte[] level0, int width, int height)
    {
        if (level0.Length != width * height * 4) throw new ArgumentException($"{level0.Length} bytes for {width}x{height}.");
        int levels = Levels(width, height), total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        level0.CopyTo(chain, 0);
        int from = 0, at = level0.Length;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(from, w * h * 4), w, h, chain.AsSpan(at, nw * nh * 4), nw, nh);
            from = at;
            at += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int r0 = Math.Min(2 * y, h - 1) * w, r1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int c0 = Math.Min(2 * x, w - 1), c1 = Math.Min(2 * x + 1, w - 1);
                int a = (r0 + c0) * 4, b = (r0 + c1) * 4, c = (r1 + c0) * 4, d = (r1 + c1) * 4, o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = (src[a + k] + src[b + k] + 1) >> 1, bottom = (src[c + k] + src[d + k] + 1) >> 1;
                    dst[o + k] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }
}
