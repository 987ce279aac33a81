namespace Lotto645.Desktop.Tests;

/// <summary>A test that needs a real window: reported as skipped, never as passed, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.Available.Count == 0) Skip = "no display";
    }

    /// <summary>The test starts an X server of its own (<see cref="PrivateScreen"/>): skipped too without Xvfb.</summary>
    public bool OwnScreen
    {
        get => _ownScreen;
        set
        {
            _ownScreen = value;
            if (value && Skip == null && !PrivateScreen.Installed) Skip = "no Xvfb";
        }
    }

    private bool _ownScreen;
}
