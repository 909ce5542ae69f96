using Skyburst.Engine.Resources;

namespace Skyburst.Engine.Content;

/// <summary>
/// Loads assets by content path through one loader per asset type and keeps each result (a failure too) by type and
/// path, so every asset is read once and shared.
/// </summary>
public sealed class AssetDatabase
{
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly Dictionary<(Type, string), object?> _cache = new();

    /// <summary>Sets the loader for assets of type <typeparamref name="T"/>; it returns null when the asset cannot be made.</summary>
    public void Register<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = loader;

    /// <summary>True when assets of <paramref name="type"/> (or of a registered type that is one) can be loaded.</summary>
    public bool CanLoad(Type type) => FindLoader(type, out _) is not null;

    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>The asset at <paramref name="path"/>, from the cache when it was loaded before; null for an unsafe path, a missing loader or a failed load.</summary>
    public object? Load(Type type, string path)
    {
        if (!ResourceStore.IsSafe(path, out _)) return null;
        var loader = FindLoader(type, out var loaderType);
        if (loader is null) return null;
        var key = (loaderType!, path);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var value = loader(path);
        _cache[key] = value;
        return value is not null && type.IsInstanceOfType(value) ? value : null;
    }

    public bool IsCached(Type type, string path) => FindLoader(type, out var t) is not null && _cache.ContainsKey((t!, path));

    /// <summary>Every asset of type <typeparamref name="T"/> loaded so far.</summary>
    public IEnumerable<T> Loaded<T>() where T : class
    {
        foreach (var value in _cache.Values)
            if (value is T t) yield return t;
    }

    /// <summary>Forgets every loaded asset (a content reload).</summary>
    public void Clear() => _cache.Clear();

    private Func<string, object?>? FindLoader(Type type, out Type? loaderType)
    {
        loaderType = type;
        if (_loaders.TryGetValue(type, out var exact)) return exact;
        foreach (var (t, l) in _loaders)
        {
            if (!type.IsAssignableFrom(t)) continue;
            loaderType = t;
            return l;
        }
        loaderType = null;
        return null;
    }
}
