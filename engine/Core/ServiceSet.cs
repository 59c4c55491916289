namespace Trenchfire.Engine;

/// <summary>Services a game adds to its world, one per type, so that its components reach them through the world
/// they live in instead of through process-wide statics.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Adds <paramref name="service"/>, replacing any earlier service of the same type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public bool TryGet<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null!;
        return false;
    }

    /// <summary>The service of this type; a world without one is a start-up fault, named here.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"This world has no {typeof(T).Name}; the game's start-up adds it.");

    public void Remove<T>() where T : class => _services.Remove(typeof(T));
}
