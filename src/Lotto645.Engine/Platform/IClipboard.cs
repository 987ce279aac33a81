namespace Lotto645.Engine.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    void SetText(string text);
}
