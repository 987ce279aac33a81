namespace Lotto645.Engine.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The text on the clipboard; null when it holds none (or the platform cannot read it).</summary>
    string? GetText() => null;
}
