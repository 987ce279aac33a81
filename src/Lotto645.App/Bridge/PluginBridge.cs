using Lotto645.Engine.Platform;

namespace Lotto645.App.Bridge;

/// <summary>
/// The bridge to classes outside the app, reached only by their names: make an object of a class, call a
/// method by name with a list of arguments, read a class's static field. The desktop registers the classes
/// it serves. A missing class or method, or a failing call, ends with an error in the log and never throws:
/// the caller simply gets nothing back, and the next call tries again.
/// </summary>
public sealed class PluginBridge
{
    /// <summary>The engine's player class, whose static field holds the app's current activity.</summary>
    public const string PlayerClass = "com.lotto645.engine.Player";
    public const string CurrentActivityField = "currentActivity";

    private readonly Dictionary<string, Func<IPluginObject>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Class, string Field), Func<object?>> _statics = new();
    private readonly PlatformLog _log;

    public PluginBridge(PlatformLog log) => _log = log;

    public void RegisterClass(string className, Func<IPluginObject> construct) => _classes[className] = construct;

    public void RegisterStatic(string className, string field, Func<object?> read) => _statics[(className, field)] = read;

    public bool HasClass(string className) =>
        _classes.ContainsKey(className) || _statics.Keys.Any(k => k.Class == className);

    /// <summary>A reference to a class; null (with an error logged) when it is not there.</summary>
    public PluginRef? FindClass(string className)
    {
        if (HasClass(className)) return new PluginRef(className, null);
        _log.Error($"ClassNotFoundException: {className}");
        return null;
    }

    /// <summary>Makes an object of the class with its constructor without arguments.</summary>
    public PluginRef? New(string className)
    {
        if (!_classes.TryGetValue(className, out var construct))
        {
            _log.Error($"ClassNotFoundException: {className}");
            return null;
        }
        try
        {
            return new PluginRef(className, construct());
        }
        catch (Exception e)
        {
            _log.Error($"Constructing {className} failed: {e.Message}");
            return null;
        }
    }

    public PluginRef? GetStatic(PluginRef classRef, string field)
    {
        if (classRef.IsReleased)
        {
            _log.Error($"{classRef.ClassName}: reference already released");
            return null;
        }
        if (!_statics.TryGetValue((classRef.ClassName, field), out var read))
        {
            _log.Error($"NoSuchFieldError: {classRef.ClassName}.{field}");
            return null;
        }
        try
        {
            return new PluginRef(classRef.ClassName, read());
        }
        catch (Exception e)
        {
            _log.Error($"Reading {classRef.ClassName}.{field} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Calls a method by name on an object made by <see cref="New"/>; no result is read.</summary>
    public void Call(PluginRef target, string method, params object?[] args)
    {
        if (target.IsReleased || target.Target is not IPluginObject obj)
        {
            _log.Error($"{target.ClassName}.{method}: no object to call");
            return;
        }
        try
        {
            if (!obj.Invoke(method, args))
                _log.Error($"NoSuchMethodError: {target.ClassName}.{method} with {args.Length} argument(s)");
        }
        catch (Exception e)
        {
            _log.Error($"{target.ClassName}.{method} failed: {e.Message}");
        }
    }
}
