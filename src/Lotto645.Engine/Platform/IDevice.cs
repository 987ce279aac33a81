namespace Lotto645.Engine.Platform;

/// <summary>Facts about the device and the few things the app asks of it.</summary>
public interface IDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    string AppVersion { get; }
    /// <summary>A stable identifier of this installation; never a raw hardware id.</summary>
    string UniqueId { get; }
    /// <summary>Hands an address to the system browser or store app; false when the system could not take it.</summary>
    bool OpenUrl(string url);
    void Quit();
    void Vibrate();
}
