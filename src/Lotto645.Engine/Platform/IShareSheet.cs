namespace Lotto645.Engine.Platform;

/// <summary>Hands a subject and a text to whatever the platform shares with.</summary>
public interface IShareSheet
{
    void Share(string subject, string text);
}
