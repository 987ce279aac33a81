namespace Lotto645.Engine.Platform;

/// <summary>Pictures the user hands the app from outside the camera, such as a file dropped on a desktop window.</summary>
public interface IPictureDrop
{
    /// <summary>Raised on the main thread when a picture was handed over; the camera shows it from its next update.</summary>
    event Action? Dropped;
}
