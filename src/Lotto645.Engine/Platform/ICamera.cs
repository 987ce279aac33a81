using System.Numerics;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Platform;

/// <summary>
/// One opened camera. It is driven from the frame loop: <see cref="Update"/> brings in the newest picture,
/// which then stands in <see cref="Picture"/> (shown on screen) and <see cref="Frame"/> (read for codes).
/// </summary>
public interface ICamera : IDisposable
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
    /// <summary>Called once a frame on the main thread.</summary>
    void Update();
    /// <summary>The live picture to show; it has no pixels until the camera delivers its first frame.</summary>
    LivePicture Picture { get; }
    /// <summary>Turn the picture needs to look upright on screen, degrees clockwise.</summary>
    float RotationAngle { get; }
    /// <summary>Scale the picture is shown with (a front camera mirrors).</summary>
    Vector2 Scale { get; }
    /// <summary>
    /// A camera that films picture files (a desktop's folder) names that folder here while it holds no picture,
    /// so the screen can say where to put one; null for a real camera and once there is a picture.
    /// </summary>
    string? EmptyFolder => null;
    /// <summary>True when each picture is a photo held still (a file), so a picture without a code is worth saying so.</summary>
    bool FilmsStills => false;
}
