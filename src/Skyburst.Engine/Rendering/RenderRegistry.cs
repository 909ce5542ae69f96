using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// The world's drawable things, kept up to date by the components themselves: mesh renderers, lights, cameras and
/// sky settings join when they are enabled on an active object and leave when disabled or removed, so drawing a frame
/// and finding the main camera never walk the hierarchy. Lights, cameras and skies are kept in hierarchy order (the
/// first directional light is the sun, the first sky settings hold); renderers in the order they were enabled.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Members<MeshRenderer> _renderers = new(ordered: false);
    private readonly Members<Light> _lights = new(ordered: true);
    private readonly Members<Camera> _cameras = new(ordered: true);
    private readonly Members<SkySettings> _skies = new(ordered: true);
    private readonly Members<GroundPlane> _grounds = new(ordered: true);
    private readonly World _world;

    private RenderRegistry(World world) => _world = world;

    /// <summary>The world's registry, added on first use.</summary>
    public static RenderRegistry Of(World world) => world.Services.GetOrAdd(world, static w => new RenderRegistry(w));

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items(_world);

    /// <summary>Enabled lights on active objects, in hierarchy order.</summary>
    public IReadOnlyList<Light> Lights => _lights.Items(_world);

    /// <summary>The first enabled sky settings on an active object, in hierarchy order.</summary>
    public SkySettings? Sky
    {
        get
        {
            var skies = _skies.Items(_world);
            return skies.Count > 0 ? skies[0] : null;
        }
    }

    /// <summary>The first enabled ground plane on an active object, in hierarchy order.</summary>
    public GroundPlane? Ground
    {
        get
        {
            var grounds = _grounds.Items(_world);
            return grounds.Count > 0 ? grounds[0] : null;
        }
    }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in hierarchy order.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = _cameras.Items(_world);
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].Owner.Tag == Camera.MainCameraTag) return cameras[i];
            return null;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(SkySettings s) => _skies.Add(s);
    internal void Remove(SkySettings s) => _skies.Remove(s);
    internal void Add(GroundPlane g) => _grounds.Add(g);
    internal void Remove(GroundPlane g) => _grounds.Remove(g);

    /// <summary>One kind of member: added at the end, removed by leaving a hole that the next read closes.</summary>
    private sealed class Members<T> where T : Component
    {
        private readonly List<T?> _items = new();
        private readonly List<T> _view = new();
        private readonly bool _ordered;
        private bool _stale;
        private int _sortedAt = -1;

        public Members(bool ordered) => _ordered = ordered;

        public void Add(T c)
        {
            if (_items.Contains(c)) return;
            _items.Add(c);
            _stale = true;
        }

        public void Remove(T c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            _items[i] = null;
            _stale = true;
        }

        public IReadOnlyList<T> Items(World world)
        {
            if (_stale)
            {
                _view.Clear();
                foreach (var c in _items) if (c is not null) _view.Add(c);
                _items.Clear();
                _items.AddRange(_view);
                _stale = false;
                _sortedAt = -1;
            }
            // Reparenting and sibling moves change the order of what is already listed.
            if (_ordered && _sortedAt != world.HierarchyVersion && _view.Count > 1)
            {
                HierarchyOrder.Sort(_view);
                _sortedAt = world.HierarchyVersion;
            }
            return _view;
        }
    }
}
