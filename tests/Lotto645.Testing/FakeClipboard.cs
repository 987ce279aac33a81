using Lotto645.Engine.Platform;

namespace Lotto645.Testing;

/// <summary>A clipboard a test fills and reads.</summary>
public sealed class FakeClipboard : IClipboard
{
    public string? Text { get; set; }
    public int Writes { get; private set; }

    public void SetText(string text)
    {
        Text = text;
        Writes++;
    }

    public string? GetText() => Text;
}
