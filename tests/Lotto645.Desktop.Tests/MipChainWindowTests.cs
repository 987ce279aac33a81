/*
 * Checks the app's CPU-made mipmap bytes against those a real GL driver produces. For each case
 * the test builds a chain with MipChain.Of, uploads the same pixels through Upload, has raylib
 * generate the mipmaps, then reads each level back with glGetTexImage and compares it byte by
 * byte. The raw GL calls need a current context on the calling thread, which InitWindow provides,
 * so they all stay between InitWindow and CloseWindow.
 */
using System.Runtime.InteropServices;
using Lotto645.Desktop.Rendering;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The shape textures' mipmaps are made on the CPU instead of by the GL; every level must hold what the GL
/// made itself, or small balls and rounded corners would change by a shade.
/// </summary>
[Collection(RealWindow.First)]
public sealed unsafe class MipChainWindowTests
{
    [WindowFact]
    public void Every_level_is_the_one_the_gl_makes_itself()
    {
        // The fixed seed repeats the same noise on each run. The cases share this generator, so
        // adding or moving a noise case changes the bytes of those after it.
        var random = new Random(645);
        byte[] Noise(int w, int h)
        {
            var b = new byte[w * h * 4];
            random.NextBytes(b);
            return b;
        }
        // The shapes' own sizes, with noise so that every rounding case comes up, and the shaded disc itself.
        var cases = new List<(string Name, byte[] Pixels, int W, int H)>
        {
            ("noise 256x256", Noise(256, 256), 256, 256),
            ("noise 4x64", Noise(4, 64), 4, 64),
            ("noise 64x4", Noise(64, 4), 64, 4),
            ("disc", ShapeTextures.Compute(ShapeTextures.DiscSize, (u, v, d, texel) => (255, 255, 255, (byte)(Math.Clamp((1 - d) / texel + 0.5f, 0, 1) * 255))),
                ShapeTextures.DiscSize, ShapeTextures.DiscSize),
        };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "lotto645 mipmaps");
        try
        {
            // Another GL may round its own way; the software GL the app is checked on must match exactly.
            string renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            // The tolerance is per colour byte: a difference of 1 passes on other renderers, none
            // on llvmpipe.
            int allowed = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
            foreach (var (name, pixels, w, h) in cases)
            {
                var chain = MipChain.Of(pixels, w, h);
                Assert.Equal(pixels, chain[..pixels.Length]);
                var made = Upload(pixels, w, h);
                try
                {
                    // Passed by ref because raylib writes the new level count into the struct, and
                    // the loop below runs on it.
                    Raylib.GenTextureMipmaps(ref made);
                    Assert.Equal(MipChain.Levels(w, h), made.Mipmaps);
                    glBindTexture(GlTexture2D, made.Id);
                    glPixelStorei(GlPackAlignment, 1);
                    int at = 0;
                    // Sides halve, rounding down, and stop at 1. For 4x64 the levels are 4x64,
                    // 2x32, 1x16, 1x8, 1x4, 1x2 and 1x1, starting at bytes 0, 1024, 1280, 1344,
                    // 1376, 1392 and 1400 of a 1404-byte chain.
                    for (int level = 0, lw = w, lh = h; level < made.Mipmaps; level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
                    {
                        var gl = new byte[lw * lh * 4];
                        fixed (byte* p = gl) glGetTexImage(GlTexture2D, level, GlRgba, GlUnsignedByte, p);
                        var ours = chain.AsSpan(at, gl.Length);
                        int worst = 0;
                        for (int i = 0; i < gl.Length; i++) worst = Math.Max(worst, Math.Abs(gl[i] - ours[i]));
                        Assert.True(worst <= allowed, $"{name}, level {level} ({lw}x{lh}): off by {worst} on {renderer}");
                        at += gl.Length;
                    }
                    // Catches surplus bytes after the last level, which the loop would not look
                    // at.
                    Assert.Equal(chain.Length, at);
                }
                finally
                {
                    Raylib.UnloadTexture(made);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The pixels need pinning only during the call, as raylib uploads them before it returns. The
    /// caller must unload the texture; the image is not unloaded, since its data belongs to the
    /// managed array.
    /// </summary>
    private static Texture2D Upload(byte[] pixels, int w, int h)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlUnsignedByte = 0x1401, GlPackAlignment = 0x0D05, GlRenderer = 0x1F01;

    [DllImport("libGL.so.1")] private static extern void glBindTexture(uint target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glPixelStorei(uint name, int value);
    /// <summary>
    /// GL gets no buffer length here, so the array must hold the whole level.
    /// </summary>
    [DllImport("libGL.so.1")] private static extern void glGetTexImage(uint target, int level, uint format, uint type, byte* pixels);
    [DllImport("libGL.so.1")] private static extern IntPtr glGetString(uint name);
}
