namespace Lotto645.Desktop.Hosting;

/// <summary>
/// The monitor's scale factor (2 on a "200 %" desktop) and what it means for the window: the game is laid out,
/// drawn and hit-tested in the framebuffer's pixels, so a scaled monitor shows text and balls at its own density;
/// only the smallest window is counted in the desktop's scaled units, so it stays as usable as on a plain one.
/// </summary>
internal readonly record struct PixelDensity
{
    public PixelDensity(float scale) => Scale = float.IsFinite(scale) && scale >= 1 ? scale : 1;

    /// <summary>Framebuffer pixels per unit of the desktop's scaled sizes; 1 when the monitor says nothing usable.</summary>
    public float Scale { get; }

    /// <summary>The smallest window, in pixels.</summary>
    public (int Width, int Height) MinimumWindow =>
        ((int)MathF.Ceiling(WindowPlacement.MinWidth * Scale), (int)MathF.Ceiling(WindowPlacement.MinHeight * Scale));

    /// <summary>
    /// OpenGL's scissor box, counted from the framebuffer's bottom row, for a clip of the frame's pixels counted from
    /// its top, widened to whole pixels.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ScissorBox(float x, float y, float xMax, float yMax, int frameHeight)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        int x1 = (int)MathF.Ceiling(xMax), y1 = (int)MathF.Ceiling(yMax);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        return (x0, frameHeight - (y0 + h), w, h);
    }
}
