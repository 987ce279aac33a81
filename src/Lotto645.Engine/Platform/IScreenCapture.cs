namespace Lotto645.Engine.Platform;

/// <summary>
/// Reads the window's picture. The picture is only complete once a frame has been drawn, so a request is
/// answered after the next drawn frame (a host without a window may answer at once).
/// </summary>
public interface IScreenCapture
{
    void Request(Action<RgbImage> onCaptured);
}
