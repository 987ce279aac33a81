namespace Lotto645.App.Bridge;

/// <summary>An object on the other side of the plug-in bridge, whose methods are called by name.</summary>
public interface IPluginObject
{
    /// <summary>Runs the named method with the arguments; false when there is no such method for that many arguments.</summary>
    bool Invoke(string method, object?[] args);
}
