namespace Lotto645.Desktop.Tests;

/// <summary>A test that needs a real window: reported as skipped, never as passed, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.Available.Count == 0) Skip = "no display";
    }
}
