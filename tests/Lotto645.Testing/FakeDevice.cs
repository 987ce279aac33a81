using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

public sealed class FakeDevice : IDevice
{
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float Dpi { get; set; } = 420;
    public string AppVersion { get; set; } = "1.0.0";
    public string UniqueId { get; set; } = "test-device-0001";
    public List<string> OpenedUrls { get; } = new();
    public int QuitCount { get; private set; }
    public int VibrateCount { get; private set; }
    /// <summary>Whether the system takes the addresses handed to it; a desktop without a browser does not.</summary>
    public bool OpensUrls { get; set; } = true;
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return OpensUrls;
    }
    public void Quit() => QuitCount++;
    public void Vibrate() => VibrateCount++;
}
