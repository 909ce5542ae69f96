namespace Skyburst.Engine.Scene;

/// <summary>
/// The world's services by type: things components look up and call (picture store, advertising, the game's
/// class-wide slots) that run nothing in the frame. Frame systems live in <see cref="World.Systems"/> instead.
/// A service is registered under the type it is asked for, so an interface key serves every implementation.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service registered as <typeparamref name="T"/>, made by <paramref name="create"/> and registered when there is none yet.</summary>
    public T GetOrAdd<T>(World world, Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(world);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Registers <paramref name="service"/> as <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Forgets the service registered as <typeparamref name="T"/>; true when there was one.</summary>
    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    internal void Clear() => _services.Clear();
}
