using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Scenes;

/// <summary>Scenes by name. A load happens at the end of the frame in which it was asked for.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene last loaded, or empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Finds sources not registered by name (a folder of scene files); consulted after the registered ones.</summary>
    public Func<string, ISceneSource?>? Resolver { get; set; }

    public void Register(string name, ISceneSource source) => _sources[name] = source;
    public void Register(string name, Action<World> build) => _sources[name] = new DelegateSceneSource(build);

    public bool Has(string name) => _sources.ContainsKey(name) || Resolver?.Invoke(name) is not null;

    /// <summary>Asks for the scene to be loaded at the end of this frame; an unknown name is reported and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!Has(name))
        {
            _world.Log.Error($"Scene \"{name}\" is not known.");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads a scene at once, outside a frame (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        _pending = name;
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        var source = _sources.TryGetValue(name, out var s) ? s : Resolver?.Invoke(name);
        if (source is null)
        {
            _world.Log.Error($"Scene \"{name}\" is not known.");
            return;
        }
        _world.DestroyAllNotKept();
        ActiveSceneName = name;
        source.Build(_world);
        SceneLoaded?.Invoke(name);
    }
}
