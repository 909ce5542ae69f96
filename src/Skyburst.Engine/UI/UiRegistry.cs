using Skyburst.Engine.Scene;

namespace Skyburst.Engine.UI;

/// <summary>
/// The world's canvases and texts, kept up to date by the components themselves as they are enabled and disabled,
/// so finding what to lay out, hit-test and draw each frame never walks the hierarchy.
/// </summary>
public sealed class UiRegistry
{
    private readonly List<Canvas?> _canvases = new();
    private readonly List<Canvas> _canvasView = new();
    private readonly List<Text?> _texts = new();
    private readonly List<Text> _textView = new();
    private bool _canvasesStale, _textsStale;
    private int _sortedAt = -1;
    private readonly World _world;

    private UiRegistry(World world) => _world = world;

    /// <summary>The world's registry, added on first use.</summary>
    public static UiRegistry Of(World world) => world.Services.GetOrAdd(world, static w => new UiRegistry(w));

    /// <summary>Enabled canvases on active objects, in hierarchy order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_canvasesStale) Refresh(_canvases, _canvasView, ref _canvasesStale);
            if (_sortedAt != _world.HierarchyVersion || _sortedAt == -1)
            {
                HierarchyOrder.Sort(_canvasView);
                _sortedAt = _world.HierarchyVersion;
            }
            return _canvasView;
        }
    }

    /// <summary>Enabled texts on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Text> Texts
    {
        get
        {
            if (_textsStale) Refresh(_texts, _textView, ref _textsStale);
            return _textView;
        }
    }

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _canvasesStale = true;
    }

    internal void Remove(Canvas c) => Hole(_canvases, c, ref _canvasesStale);

    internal void Add(Text t)
    {
        if (t.RegistrySlot >= 0) return;
        t.RegistrySlot = _texts.Count;
        _texts.Add(t);
        _textsStale = true;
    }

    internal void Remove(Text t)
    {
        if (t.RegistrySlot < 0 || t.RegistrySlot >= _texts.Count || !ReferenceEquals(_texts[t.RegistrySlot], t)) return;
        _texts[t.RegistrySlot] = null;
        t.RegistrySlot = -1;
        _textsStale = true;
    }

    private void Hole<T>(List<T?> items, T c, ref bool stale) where T : class
    {
        int i = items.IndexOf(c);
        if (i < 0) return;
        items[i] = null;
        stale = true;
        if (ReferenceEquals(items, _canvases)) _sortedAt = -1;
    }

    private void Refresh<T>(List<T?> items, List<T> view, ref bool stale) where T : Component
    {
        view.Clear();
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            if (c is Text t) t.RegistrySlot = w;
            items[w++] = c;
            view.Add(c);
        }
        items.RemoveRange(w, items.Count - w);
        stale = false;
        if (typeof(T) == typeof(Canvas)) _sortedAt = -1;
    }
}
