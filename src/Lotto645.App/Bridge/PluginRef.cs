namespace Lotto645.App.Bridge;

/// <summary>
/// A reference across the plug-in bridge: to a class, to a value read from one, or to an object made from
/// one. Released references can no longer be used; the object behind them lives on where others hold it.
/// </summary>
public sealed class PluginRef : IDisposable
{
    internal PluginRef(string className, object? target)
    {
        ClassName = className;
        Target = target;
    }

    public string ClassName { get; }
    internal object? Target { get; }
    public bool IsReleased { get; private set; }

    public void Dispose() => IsReleased = true;
}
