using System.Numerics;
using Lotto645.App.Widgets;

namespace Lotto645.Desktop.Rendering;

/// <summary>
/// The app's icon: one of its own balls, in the colour of the first band, lit from the top left like the
/// balls of the machine, with the white face a number sits on. Drawn on the CPU (no window is needed to
/// install the icons) at any size, 4x4 samples a pixel so small sizes keep a round edge.
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes the desktop's icon themes and the window's icon list want.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    private const int Samples = 4;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f));
    private static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    /// <summary>RGBA pixels, top row first, not premultiplied; outside the ball fully transparent.</summary>
    public static byte[] Pixels(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        var ball = Theme.BallColor(1);
        var face = new Vector3(1, 1, 1);
        var fill = new Vector3(ball.R, ball.G, ball.B) / 255f;
        var rim = fill * 0.72f;
        float radius = size * 0.47f, centre = size / 2f;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector3 sum = Vector3.Zero;
            float covered = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float dx = (x + (sx + 0.5f) / Samples - centre) / radius;
                float dy = (y + (sy + 0.5f) / Samples - centre) / radius;
                float d2 = dx * dx + dy * dy;
                if (d2 > 1) continue;
                var normal = new Vector3(dx, dy, MathF.Sqrt(1 - d2));
                // The face is printed on the ball, so it is lit with it; a thin rim keeps the ball apart from a light panel.
                Vector3 colour = d2 < 0.26f ? face : d2 < 0.30f ? fill * 0.8f : d2 > 0.9f ? rim : fill;
                float diffuse = MathF.Max(0, Vector3.Dot(normal, Light));
                float shine = MathF.Pow(MathF.Max(0, Vector3.Dot(normal, Half)), 36) * 0.55f;
                colour = colour * (0.55f + 0.55f * diffuse) + new Vector3(shine);
                sum += Vector3.Min(colour, Vector3.One);
                covered++;
            }
            if (covered == 0) continue;
            var c = sum / covered;
            int i = (y * size + x) * 4;
            rgba[i] = (byte)MathF.Round(c.X * 255);
            rgba[i + 1] = (byte)MathF.Round(c.Y * 255);
            rgba[i + 2] = (byte)MathF.Round(c.Z * 255);
            rgba[i + 3] = (byte)MathF.Round(covered / (Samples * Samples) * 255);
        }
        return rgba;
    }
}
