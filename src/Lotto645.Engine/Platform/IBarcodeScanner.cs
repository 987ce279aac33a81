namespace Lotto645.Engine.Platform;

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
