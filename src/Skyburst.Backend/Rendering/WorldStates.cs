using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// What a drawing pass keeps for each world it draws (one window can show several worlds in turn); a world not drawn
/// for <see cref="ForgetAfter"/> frames (gone, or shown no more) has its state unloaded and forgotten.
/// </summary>
internal sealed class WorldStates<T> where T : class, new()
{
    public const int ForgetAfter = 600;

    private readonly Dictionary<World, (T State, long DrawnAt)> _states = new();
    private readonly List<World> _gone = new();
    private readonly Action<T> _unload;
    private long _frames;

    public WorldStates(Action<T> unload) => _unload = unload;

    /// <summary>The state of the world drawn in this frame.</summary>
    public T Current { get; private set; } = new();

    /// <summary>Starts a frame of <paramref name="world"/>: its state becomes <see cref="Current"/>.</summary>
    public T Begin(World world)
    {
        _frames++;
        var state = _states.TryGetValue(world, out var known) ? known.State : new T();
        _states[world] = (state, _frames);
        Current = state;
        foreach (var (w, s) in _states)
            if (_frames - s.DrawnAt > ForgetAfter) _gone.Add(w);
        foreach (var w in _gone)
        {
            _unload(_states[w].State);
            _states.Remove(w);
        }
        _gone.Clear();
        return state;
    }

    /// <summary>Unloads every world's state.</summary>
    public void Clear()
    {
        foreach (var (state, _) in _states.Values) _unload(state);
        _states.Clear();
    }
}
