using Lotto645.Engine.Platform;
using QRCoder;

namespace Lotto645.Testing;

/// <summary>How a photo of a printed code came out: the code's size and turn, blur and sensor noise.</summary>
public sealed record PhotoLook(float CodeSize, float TurnDegrees = 0, int BlurRadius = 0, int Noise = 0, int Seed = 1);

/// <summary>
/// Photos of a ticket's QR code as a phone would take them: the code, made by QRCoder, printed dark on a light
/// slip lying on a grey table, turned, blurred and noised as asked.
/// </summary>
public static class TicketPhotos
{
    private const byte Ink = 24, Paper = 238, Table = 150;

    /// <summary>An RGBA photo <paramref name="width"/> by <paramref name="height"/> with the code in its middle.</summary>
    public static (int Width, int Height, byte[] Rgba) Rgba(string text, int width, int height, PhotoLook look)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = data.ModuleMatrix; // with its quiet zone
        int n = modules.Count;
        var dark = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) dark[y * n + x] = modules[y][x];

        double turn = -look.TurnDegrees * Math.PI / 180, cos = Math.Cos(turn), sin = Math.Sin(turn);
        double perModule = n / look.CodeSize, slip = 1.25; // the slip a little larger than the code
        double cx = width / 2.0, cy = height / 2.0;
        var grey = new byte[width * height];
        // Two by two samples a pixel, so module edges fall between pixels as a lens draws them.
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                int sum = 0;
                for (int s = 0; s < 4; s++)
                {
                    double px = x + 0.25 + 0.5 * (s & 1) - cx, py = y + 0.25 + 0.5 * (s >> 1) - cy;
                    double u = (px * cos - py * sin) * perModule + n / 2.0, v = (px * sin + py * cos) * perModule + n / 2.0;
                    if (u >= 0 && v >= 0 && u < n && v < n) sum += dark[(int)v * n + (int)u] ? Ink : Paper;
                    else if (Math.Abs(u - n / 2.0) < n * slip / 2 && Math.Abs(v - n / 2.0) < n * slip / 2) sum += Paper;
                    else sum += Table;
                }
                grey[y * width + x] = (byte)(sum / 4);
            }
        });

        for (int pass = 0; pass < 2 && look.BlurRadius > 0; pass++) BoxBlur(grey, width, height, look.BlurRadius);

        var rgba = new byte[width * height * 4];
        var random = new Random(look.Seed);
        for (int i = 0; i < grey.Length; i++)
        {
            int g = grey[i];
            int r = g + Jitter(random, look.Noise), gg = g + Jitter(random, look.Noise), b = g + Jitter(random, look.Noise);
            rgba[4 * i] = Clamp(r);
            rgba[4 * i + 1] = Clamp(gg);
            rgba[4 * i + 2] = Clamp(b);
            rgba[4 * i + 3] = 255;
        }
        return (width, height, rgba);
    }

    /// <summary>The same photo as a PNG file's bytes.</summary>
    public static byte[] Png(string text, int width, int height, PhotoLook look)
    {
        var (w, h, rgba) = Rgba(text, width, height, look);
        var rgb = new byte[w * h * 3];
        for (int p = 0, q = 0; p < rgba.Length; p += 4, q += 3) (rgb[q], rgb[q + 1], rgb[q + 2]) = (rgba[p], rgba[p + 1], rgba[p + 2]);
        return Engine.Platform.Png.Encode(new RgbImage(w, h, rgb));
    }

    private static int Jitter(Random random, int noise) => noise == 0 ? 0 : random.Next(-noise, noise + 1);

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    // One box pass along the rows, one down the columns; two passes come close to a lens's blur.
    private static void BoxBlur(byte[] grey, int width, int height, int r)
    {
        var line = new int[Math.Max(width, height)];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) line[x] = grey[y * width + x];
            for (int x = 0; x < width; x++) grey[y * width + x] = Mean(line, width, x, r);
        }
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = grey[y * width + x];
            for (int y = 0; y < height; y++) grey[y * width + x] = Mean(line, height, y, r);
        }
    }

    private static byte Mean(int[] line, int length, int at, int r)
    {
        int sum = 0, count = 0;
        for (int k = Math.Max(0, at - r); k <= Math.Min(length - 1, at + r); k++)
        {
            sum += line[k];
            count++;
        }
        return (byte)(sum / count);
    }
}
