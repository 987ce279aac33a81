/*
 * Decodes an image file into packed colours that tests can query once raylib's native copy is
 * gone. Load is the way in, the constructor being private; At then gives single pixels for Near to
 * compare with a hex colour, and the two statistics describe the picture as a whole.
 */
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>A PNG read back into pixels (raylib's image loader needs no window), to check what the app drew.</summary>
internal sealed class Picture
{
    /// <summary>
    /// One 0xRRGGBB value per pixel, row by row from the top; alpha is dropped, so it never makes
    /// two colours distinct.
    /// </summary>
    private readonly uint[] _pixels;

    private Picture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image, not an exception.
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a picture");
        try
        {
            var pixels = new uint[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
            }
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// x must lie in 0 to Width - 1 and y in 0 to Height - 1.
    /// </summary>
    public (int R, int G, int B) At(int x, int y)
    {
        uint p = _pixels[y * Width + x];
        return ((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255);
    }

    public int DistinctColours => _pixels.Distinct().Count();

    /// <summary>The share of pixels taken by the most common colour.</summary>
    public double CommonestShare => _pixels.GroupBy(p => p).Max(g => g.Count()) / (double)_pixels.Length;

    /// <summary>
    /// Each channel is compared on its own, limits included: "#0F1115" is (15, 17, 21), so with
    /// tolerance 12 a red of 3 to 27 passes.
    /// </summary>
    public static bool Near((int R, int G, int B) a, string hex, int tolerance = 16)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return Math.Abs(a.R - (v >> 16 & 255)) <= tolerance && Math.Abs(a.G - (v >> 8 & 255)) <= tolerance && Math.Abs(a.B - (v & 255)) <= tolerance;
    }
}
