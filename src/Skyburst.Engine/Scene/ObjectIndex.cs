namespace Skyburst.Engine.Scene;

/// <summary>
/// Scene objects listed by a key (a tag, a name), each remembering its place so that removal costs O(1). Order
/// within a key is not kept.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byKey = new();
    private readonly Func<SceneObject, int> _slot;
    private readonly Action<SceneObject, int> _setSlot;

    public ObjectIndex(Func<SceneObject, int> slot, Action<SceneObject, int> setSlot)
    {
        _slot = slot;
        _setSlot = setSlot;
    }

    /// <summary>The objects listed under <paramref name="key"/> (empty when none).</summary>
    public IReadOnlyList<SceneObject> Get(string key) =>
        _byKey.TryGetValue(key, out var list) ? list : Array.Empty<SceneObject>();

    public void Add(SceneObject o, string key)
    {
        if (_slot(o) >= 0) return;
        if (!_byKey.TryGetValue(key, out var list)) _byKey[key] = list = new List<SceneObject>();
        _setSlot(o, list.Count);
        list.Add(o);
    }

    public void Remove(SceneObject o, string key)
    {
        int slot = _slot(o);
        if (slot < 0 || !_byKey.TryGetValue(key, out var list)) return;
        int last = list.Count - 1;
        if (slot <= last && ReferenceEquals(list[slot], o))
        {
            list[slot] = list[last];
            _setSlot(list[slot], slot);
            list.RemoveAt(last);
        }
        _setSlot(o, -1);
    }
}
