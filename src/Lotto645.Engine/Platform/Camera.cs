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
    /// <summary>True when each picture is a photo held still (a file), so a picture without a code is worth saying so.</summary>
    bool FilmsStills => false;
}

/// <summary>Where cameras come from: a fresh one for every opening.</summary>
public interface ICameraSource
{
    ICamera Open();
}

/// <summary>
/// The platform's QR scanner: a camera, a ready event once it delivers pictures, and scans that report the
/// code's type and text. Events are raised on the main thread from inside <see cref="Update"/>.
/// </summary>
public interface IBarcodeScanner : IDisposable
{
    ICamera Camera { get; }
    /// <summary>Raised once, in the first update that finds a picture.</summary>
    event Action? OnReady;
    void Update();
    /// <summary>Starts reading; <paramref name="onResult"/> gets the code's type and text of the first code found.</summary>
    void Scan(Action<string, string> onResult);
    void Stop();
    /// <summary>Raised when a picture looked at while scanning holds no code that can be read.</summary>
    event Action? OnNoCode { add { } remove { } }
}

/// <summary>Pictures the user hands the app from outside the camera, such as a file dropped on a desktop window.</summary>
public interface IPictureDrop
{
    /// <summary>Raised on the main thread when a picture was handed over; the camera shows it from its next update.</summary>
    event Action? Dropped;
}

/// <summary>Makes a scanner with the package's default settings.</summary>
public interface IBarcodeScannerFactory
{
    IBarcodeScanner Create();
}
