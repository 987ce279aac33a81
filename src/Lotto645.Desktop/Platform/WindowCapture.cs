using Lotto645.Engine.Hosting;
using Lotto645.Engine.Platform;
using Raylib_cs;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// Reads the window's frame for the game: requests made during a frame are answered right after that frame
/// has been drawn, before it is shown, while its picture is still in the back buffer.
/// </summary>
public sealed class WindowCapture : IScreenCapture, IFrameService
{
    private readonly List<Action<RgbImage>> _pending = new();

    public void Request(Action<RgbImage> onCaptured) => _pending.Add(onCaptured);

    public bool HasRequests => _pending.Count > 0;

    /// <summary>A frame with a capture waiting is painted, even when its picture did not change.</summary>
    public bool WantsPaint(double now) => HasRequests;

    /// <summary>Answers the waiting captures; what their callbacks change is shown by the next frame.</summary>
    public bool Drawn(double now)
    {
        bool captured = HasRequests;
        FrameDrawn();
        return captured;
    }

    /// <summary>Called between drawing and showing the frame.</summary>
    private void FrameDrawn()
    {
        if (_pending.Count == 0) return;
        var image = ReadFrame();
        var waiting = _pending.ToArray();
        _pending.Clear();
        foreach (var done in waiting) done(image);
    }

    private static unsafe RgbImage ReadFrame()
    {
        var image = Hosting.DesktopWindow.ReadFrame();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new RgbImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The desktop's clipboard through the window library (under X11 the CLIPBOARD selection).</summary>
public sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string? GetText() => Raylib.GetClipboardText_() is { Length: > 0 } text ? text : null;
}
