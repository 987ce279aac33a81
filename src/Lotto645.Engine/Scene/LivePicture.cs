namespace Lotto645.Engine.Scene;

/// <summary>
/// A picture whose pixels change while it is shown (a camera's preview). Its owner writes whole frames; the
/// renderer uploads a frame again only when <see cref="Version"/> has moved on.
/// </summary>
public sealed class LivePicture
{
    /// <summary>Width in pixels; 0 until the first frame.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>RGBA, four bytes a pixel, rows top to bottom; empty until the first frame.</summary>
    public byte[] Rgba { get; private set; } = [];
    /// <summary>Counts the frames written; 0 means no picture yet.</summary>
    public long Version { get; private set; }

    public void Write(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }
}
