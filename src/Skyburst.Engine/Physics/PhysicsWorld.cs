using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>
/// Ray casts and trigger contacts over the world's colliders. Colliders join when they are created and leave when
/// destroyed; only live ones (component enabled, object active) are seen. Shapes follow the objects' current poses:
/// every query and every physics step reads them afresh.
///
/// Trigger contacts: a pair overlaps when at least one of the two is a trigger and they sit on different objects; no
/// <see cref="Rigidbody"/> is needed on either side. Each physics step first reports every new pair (Enter), then every
/// overlapping pair including new ones (Stay), then every pair that stopped overlapping or lost a side to disabling,
/// deactivation or destruction (Exit), so all stays of a step come before any exit. Each report goes to the live
/// <see cref="ITriggerHandler"/> components of both objects, each told of the other collider.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Layer that the default ray casts pass over.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private readonly List<Collider?> _slots = new();
    private WorldShape[] _shapes = new WorldShape[64];
    private bool[] _live = new bool[64];
    private int[] _layerBits = new int[64];
    private bool[] _trigger = new bool[64];
    private int _holes;
    private int _nextId = 1;

    private int[] _sweep = new int[64];
    private float[] _sweepKeys = new float[64];
    private bool[] _inSweep = new bool[64];
    private int _sweepCount;
    private readonly Dictionary<long, TriggerContact> _contactByKey = new();
    private readonly List<TriggerContact> _contacts = new();
    private readonly List<RaycastHit> _scratchHits = new();

    private PhysicsWorld(World world) => _world = world;

    /// <summary>The world's one physics world, added to its systems on first use (colliders do this when created).</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    /// <summary>Colliders known to the physics world (live or not).</summary>
    public int ColliderCount => _slots.Count - _holes;

    /// <summary>Pairs overlapping as of the last physics step.</summary>
    public int ContactCount => _contacts.Count;

    // A copied collider carries its source's slot number, so membership is checked against the slot itself.
    private bool Holds(Collider c) => c.PhysicsSlot >= 0 && c.PhysicsSlot < _slots.Count && ReferenceEquals(_slots[c.PhysicsSlot], c);

    internal void Register(Collider c)
    {
        if (Holds(c)) return;
        c.PhysicsSlot = _slots.Count;
        c.PhysicsId = _nextId++;
        _slots.Add(c);
        EnsureCapacity(_slots.Count);
    }

    internal void Unregister(Collider c)
    {
        if (!Holds(c)) return;
        _slots[c.PhysicsSlot] = null;
        c.PhysicsSlot = -1;
        _holes++;
    }

    public override void FixedStep(World world) => StepTriggers();

    // ---- ray casts ----

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/> on the masked layers, triggers included, in
    /// the order the colliders were created (NOT sorted by distance). A ray starting inside a collider does not hit it.
    /// </summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        _scratchHits.Clear();
        RaycastAll(ray, _scratchHits, maxDistance, layerMask);
        return _scratchHits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/>, appending to <paramref name="results"/>; returns the number added.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int before = results.Count;
        if (!TryPrepareRay(ref ray)) return 0;
        Sync();
        var inv = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        for (int i = 0; i < _slots.Count; i++)
        {
            if (!_live[i] || (layerMask & _layerBits[i]) == 0) continue;
            ref var s = ref _shapes[i];
            if (!ShapeMath.RayAabb(s.Min, s.Max, ray.Origin, inv, maxDistance)) continue;
            if (ShapeMath.Raycast(in s, ray, maxDistance, out float t, out var n))
                results.Add(new RaycastHit(_slots[i]!, ray.GetPoint(t), t, n));
        }
        return results.Count - before;
    }

    /// <summary>The nearest hit on the masked layers (triggers included); ties go to the earlier-created collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        _scratchHits.Clear();
        RaycastAll(ray, _scratchHits, maxDistance, layerMask);
        hit = default;
        bool found = false;
        foreach (var h in _scratchHits)
        {
            if (found && h.Distance >= hit.Distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }

    private static bool TryPrepareRay(ref Ray ray)
    {
        float len = ray.Direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        ray = ray with { Direction = ray.Direction / len };
        return true;
    }

    // ---- shapes ----

    /// <summary>Reads every live collider's shape at its object's current pose.</summary>
    public void Sync()
    {
        if (_holes > 16 && _holes * 2 > _slots.Count) Compact();
        for (int i = 0; i < _slots.Count; i++)
        {
            var c = _slots[i];
            bool live = c is not null && c.IsActiveAndEnabled;
            _live[i] = live;
            if (!live) continue;
            _shapes[i] = c!.ComputeWorldShape();
            _layerBits[i] = 1 << (c.OwnerRef!.Layer & 31);
            _trigger[i] = c.IsTrigger;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _slots.Count; r++)
        {
            var c = _slots[r];
            if (c is null) continue;
            c.PhysicsSlot = w;
            _slots[w++] = c;
        }
        _slots.RemoveRange(w, _slots.Count - w);
        _holes = 0;
        // Slot numbers changed: the sweep order is rebuilt on the next step.
        Array.Clear(_inSweep);
        _sweepCount = 0;
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _shapes.Length) return;
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _layerBits, size);
        Array.Resize(ref _trigger, size);
        Array.Resize(ref _sweep, size);
        Array.Resize(ref _sweepKeys, size);
        Array.Resize(ref _inSweep, size);
    }

    // ---- trigger contacts ----

    /// <summary>One physics step of trigger contacts: finds overlapping pairs and reports enter, stay and exit.</summary>
    public void StepTriggers()
    {
        Sync();
        foreach (var contact in _contacts) contact.Touched = false;
        FindOverlaps();
        Deliver();
    }

    private void FindOverlaps()
    {
        UpdateSweepOrder();
        for (int i = 0; i < _sweepCount; i++)
        {
            int a = _sweep[i];
            ref var sa = ref _shapes[a];
            bool aTrigger = _trigger[a];
            float maxX = sa.Max.X;
            for (int k = i + 1; k < _sweepCount; k++)
            {
                int b = _sweep[k];
                ref var sb = ref _shapes[b];
                if (sb.Min.X > maxX) break;
                if (!aTrigger && !_trigger[b]) continue;
                if (!ShapeMath.Overlap(in sa, in sb)) continue;
                var ca = _slots[a]!;
                var cb = _slots[b]!;
                if (ReferenceEquals(ca.OwnerRef, cb.OwnerRef)) continue;
                Touch(ca, cb);
            }
        }
    }

    /// <summary>
    /// Sweep and prune along x: the live slots stay sorted by their boxes' lower x from step to step, so a step mostly
    /// re-sorts an almost sorted list (insertion sort); a large batch of newcomers is sorted in one go.
    /// </summary>
    private void UpdateSweepOrder()
    {
        int w = 0;
        for (int k = 0; k < _sweepCount; k++)
        {
            int slot = _sweep[k];
            if (slot < _slots.Count && _live[slot]) _sweep[w++] = slot;
            else if (slot < _inSweep.Length) _inSweep[slot] = false;
        }
        int kept = w;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (!_live[i] || _inSweep[i]) continue;
            _inSweep[i] = true;
            _sweep[w++] = i;
        }
        _sweepCount = w;
        if (w - kept > 16)
        {
            for (int k = 0; k < w; k++) _sweepKeys[k] = _shapes[_sweep[k]].Min.X;
            Array.Sort(_sweepKeys, _sweep, 0, w);
            return;
        }
        for (int i = 1; i < w; i++)
        {
            int v = _sweep[i];
            float key = _shapes[v].Min.X;
            int j = i - 1;
            while (j >= 0 && _shapes[_sweep[j]].Min.X > key) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = v;
        }
    }

    private void Touch(Collider x, Collider y)
    {
        // The earlier-created collider is side A, so a pair keeps one key and one report order.
        if (x.PhysicsId > y.PhysicsId) (x, y) = (y, x);
        long key = ((long)x.PhysicsId << 32) | (uint)y.PhysicsId;
        if (_contactByKey.TryGetValue(key, out var contact))
        {
            contact.Touched = true;
            return;
        }
        contact = new TriggerContact { A = x, B = y, Key = key, Touched = true, Fresh = true };
        _contactByKey.Add(key, contact);
        _contacts.Add(contact);
    }

    private void Deliver()
    {
        int count = _contacts.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _contacts[i];
            if (!c.Fresh) continue;
            c.Fresh = false;
            Report(c, TriggerReport.Enter);
        }
        for (int i = 0; i < count; i++)
            if (_contacts[i].Touched) Report(_contacts[i], TriggerReport.Stay);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = _contacts[i];
            if (c.Touched)
            {
                _contacts[w++] = c;
                continue;
            }
            _contactByKey.Remove(c.Key);
            Report(c, TriggerReport.Exit);
        }
        // Handlers may not add contacts, so the tail past count is only what this pass removed.
        _contacts.RemoveRange(w, _contacts.Count - w);
    }

    private void Report(TriggerContact c, TriggerReport kind)
    {
        Send(c.A, c.B, kind);
        Send(c.B, c.A, kind);
    }

    private void Send(Collider self, Collider other, TriggerReport kind)
    {
        var owner = self.OwnerRef;
        if (owner is null || owner.IsDestroyed || !owner.ActiveInHierarchy) return;
        var list = owner.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp is not ITriggerHandler h || !comp.IsActiveAndEnabled) continue;
            if (_world.RethrowExceptions) Call(h, other, kind);
            else
            {
                try { Call(h, other, kind); }
                catch (Exception e)
                {
                    _world.Log.Error($"Exception in {comp.GetType().Name}.OnTrigger{kind} on '{owner.Name}': {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }

    private static void Call(ITriggerHandler h, Collider other, TriggerReport kind)
    {
        switch (kind)
        {
            case TriggerReport.Enter: h.OnTriggerEnter(other); break;
            case TriggerReport.Stay: h.OnTriggerStay(other); break;
            default: h.OnTriggerExit(other); break;
        }
    }
}
