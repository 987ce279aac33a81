namespace Lotto645.Engine.Platform;

/// <summary>
/// The device services a game runs with. The common ones are properties; the rest are looked up by type,
/// so a platform layer can add one without the engine knowing it.
/// </summary>
public sealed class PlatformServices
{
    private readonly Dictionary<Type, object> _extra = new();

    public required ICalendar Calendar { get; init; }
    public required IHttp Http { get; init; }
    public required IDevice Device { get; init; }
    public IRandomSource? Random { get; init; }

    public PlatformServices With<T>(T service) where T : class
    {
        _extra[typeof(T)] = service;
        return this;
    }

    public T? Get<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service on this platform.");
}
