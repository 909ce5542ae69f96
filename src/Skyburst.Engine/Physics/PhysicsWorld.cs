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
///
/// Rest: a collider whose shape, trigger flag and life have not changed for <see cref="RestSteps"/> steps is at rest,
/// as a sleeping body is. A pair of two resting colliders is not tested again and gets no Stay reports: its contact is
/// kept as it was until one of the two moves, changes, is disabled or removed, or takes part in an Enter or Exit; then
/// the pair is tested and reported as usual again from that step on. So a field of articles standing still costs
/// nothing per step, however many of them overlap.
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

    /// <summary>Unchanged steps after which a collider is at rest.</summary>
    public const int RestSteps = 25;

    private int[] _sweep = new int[64];
    private float[] _sweepKeys = new float[64];
    private bool[] _inSweep = new bool[64];
    private int _sweepCount;
    private int _sweepAxis;
    // Rest bookkeeping per slot: the shape at the last step, unchanged steps since, and whether it is at rest.
    private WorldShape[] _stepShapes = new WorldShape[64];
    private bool[] _stepLive = new bool[64];
    private bool[] _stepTrigger = new bool[64];
    private int[] _still = new int[64];
    private bool[] _resting = new bool[64];
    private bool[] _wakeNext = new bool[64];
    private readonly List<int> _restingSlots = new();
    private int _restingContacts;
    private readonly Dictionary<long, TriggerContact> _contactByKey = new();
    private readonly List<TriggerContact> _contacts = new();
    private readonly List<RaycastHit> _scratchHits = new();

    private PhysicsWorld(World world) => _world = world;

    /// <summary>The world's one physics world, added to its systems on first use (colliders do this when created).</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    /// <summary>Colliders known to the physics world (live or not).</summary>
    public int ColliderCount => _slots.Count - _holes;

    /// <summary>Pairs overlapping as of the last physics step, resting ones included.</summary>
    public int ContactCount => _contacts.Count + _restingContacts;

    /// <summary>Colliders at rest after the last physics step.</summary>
    public int RestingColliderCount { get; private set; }

    // A copied collider carries its source's slot number, so membership is checked against the slot itself.
    private bool Holds(Collider c) => c.PhysicsSlot >= 0 && c.PhysicsSlot < _slots.Count && ReferenceEquals(_slots[c.PhysicsSlot], c);

    internal void Register(Collider c)
    {
        if (Holds(c)) return;
        c.PhysicsSlot = _slots.Count;
        c.PhysicsId = _nextId++;
        c.SyncedAt = -1;
        _slots.Add(c);
        EnsureCapacity(_slots.Count);
    }

    internal void Unregister(Collider c)
    {
        if (!Holds(c)) return;
        // Its resting pairs go back on the step's list, where the next step finds them gone and reports the exit.
        ReviveContacts(c);
        Wake(c.PhysicsSlot);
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

    /// <summary>
    /// Reads every live collider's shape at its object's current pose; a shape is worked out again only when its
    /// transform (or one above it) or its own settings changed since, so a field standing still costs little.
    /// </summary>
    public void Sync()
    {
        if (_holes > 16 && _holes * 2 > _slots.Count) Compact();
        long clock = _world.PoseClock;
        for (int i = 0; i < _slots.Count; i++)
        {
            var c = _slots[i];
            bool live = c is not null && c.IsActiveAndEnabled;
            _live[i] = live;
            if (!live)
            {
                if (c is not null) c.SyncedAt = -1;
                continue;
            }
            if (c!.SyncedAt < 0 || c.Transform.ChainStamp > c.SyncedAt || !c.SettingsUnchanged())
            {
                _shapes[i] = c.ComputeWorldShape();
                c.RememberSettings();
                c.SyncedAt = clock;
            }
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
            // Shapes are kept by slot: a collider in a new slot works its shape out again.
            c.SyncedAt = -1;
            _slots[w++] = c;
        }
        _slots.RemoveRange(w, _slots.Count - w);
        _holes = 0;
        // Slot numbers changed: the sweep order is rebuilt on the next step and every collider starts its rest anew.
        Array.Clear(_inSweep);
        _sweepCount = 0;
        for (int i = 0; i < _slots.Count; i++) ReviveContacts(_slots[i]!);
        Array.Clear(_still);
        Array.Clear(_resting);
        Array.Clear(_wakeNext);
        Array.Clear(_stepLive);
        _restingSlots.Clear();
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
        Array.Resize(ref _stepShapes, size);
        Array.Resize(ref _stepLive, size);
        Array.Resize(ref _stepTrigger, size);
        Array.Resize(ref _still, size);
        Array.Resize(ref _resting, size);
        Array.Resize(ref _wakeNext, size);
    }

    // ---- trigger contacts ----

    /// <summary>One physics step of trigger contacts: finds overlapping pairs and reports enter, stay and exit.</summary>
    public void StepTriggers()
    {
        Sync();
        UpdateRest();
        // A pair whose two colliders came to rest this step is not tested again: it still overlaps as it did.
        foreach (var contact in _contacts) contact.Touched = AtRest(contact.A) && AtRest(contact.B);
        FindOverlaps();
        Deliver();
    }

    /// <summary>Counts each collider's unchanged steps; one that changed wakes, with its resting pairs.</summary>
    private void UpdateRest()
    {
        int resting = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            bool live = _live[i];
            bool same = live && _stepLive[i] && !_wakeNext[i] && _trigger[i] == _stepTrigger[i] && SameShape(in _shapes[i], in _stepShapes[i]);
            _stepLive[i] = live;
            _wakeNext[i] = false;
            if (live)
            {
                _stepShapes[i] = _shapes[i];
                _stepTrigger[i] = _trigger[i];
            }
            if (same)
            {
                if (++_still[i] >= RestSteps && !_resting[i])
                {
                    _resting[i] = true;
                    _restingSlots.Add(i);
                }
                if (_resting[i]) resting++;
                continue;
            }
            if (_resting[i] && _slots[i] is { } c) ReviveContacts(c);
            Wake(i);
        }
        RestingColliderCount = resting;
        if (_restingSlots.Count > resting)
            _restingSlots.RemoveAll(slot => !_resting[slot]);
    }

    private void Wake(int slot)
    {
        _still[slot] = 0;
        _resting[slot] = false;
    }

    private static bool SameShape(in WorldShape a, in WorldShape b) =>
        a.Kind == b.Kind && a.Min == b.Min && a.Max == b.Max && a.Center == b.Center && a.Rotation == b.Rotation
        && a.HalfExtents == b.HalfExtents && a.Radius == b.Radius && a.SegmentA == b.SegmentA && a.SegmentB == b.SegmentB;

    /// <summary>Puts the collider's resting pairs back on the step's list, to be tested and reported again.</summary>
    private void ReviveContacts(Collider c)
    {
        var list = c.RestingContacts;
        if (list is null) return;
        foreach (var contact in list)
        {
            if (!contact.Resting) continue;
            contact.Resting = false;
            _restingContacts--;
            _contacts.Add(contact);
        }
        list.Clear();
    }

    private void FindOverlaps()
    {
        UpdateSweepOrder();
        // Pairs among the colliders not at rest, by sweep and prune along the axis they spread most on.
        int axis = _sweepAxis;
        for (int i = 0; i < _sweepCount; i++)
        {
            int a = _sweep[i];
            ref var sa = ref _shapes[a];
            bool aTrigger = _trigger[a];
            float max = Along(sa.Max, axis);
            for (int k = i + 1; k < _sweepCount; k++)
            {
                int b = _sweep[k];
                ref var sb = ref _shapes[b];
                if (Along(sb.Min, axis) > max) break;
                if (!aTrigger && !_trigger[b]) continue;
                TestPair(a, b);
            }
        }
        // Pairs of one collider not at rest and one at rest; two resting colliders keep their contact as it was.
        if (_restingSlots.Count == 0) return;
        for (int i = 0; i < _sweepCount; i++)
        {
            int a = _sweep[i];
            bool aTrigger = _trigger[a];
            for (int k = 0; k < _restingSlots.Count; k++)
            {
                int b = _restingSlots[k];
                if (!_live[b] || (!aTrigger && !_trigger[b])) continue;
                if (!_shapes[a].BoundsOverlap(in _shapes[b])) continue;
                if (b < a) TestPair(b, a);
                else TestPair(a, b);
            }
        }
    }

    private void TestPair(int a, int b)
    {
        if (!ShapeMath.Overlap(in _shapes[a], in _shapes[b])) return;
        var ca = _slots[a]!;
        var cb = _slots[b]!;
        if (ReferenceEquals(ca.OwnerRef, cb.OwnerRef)) return;
        Touch(ca, cb);
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Sweep and prune over the live colliders not at rest: they stay sorted by their boxes' lower bound from step to
    /// step, so a step mostly re-sorts an almost sorted list (insertion sort); a large batch of newcomers, or a change
    /// of the axis they spread most along (a row of articles along z), is sorted in one go.
    /// </summary>
    private void UpdateSweepOrder()
    {
        int w = 0;
        for (int k = 0; k < _sweepCount; k++)
        {
            int slot = _sweep[k];
            if (slot < _slots.Count && _live[slot] && !_resting[slot]) _sweep[w++] = slot;
            else if (slot < _inSweep.Length) _inSweep[slot] = false;
        }
        int kept = w;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (!_live[i] || _resting[i] || _inSweep[i]) continue;
            _inSweep[i] = true;
            _sweep[w++] = i;
        }
        _sweepCount = w;
        int axis = SpreadAxis();
        if (w - kept > 16 || axis != _sweepAxis)
        {
            _sweepAxis = axis;
            for (int k = 0; k < w; k++) _sweepKeys[k] = Along(_shapes[_sweep[k]].Min, axis);
            Array.Sort(_sweepKeys, _sweep, 0, w);
            return;
        }
        for (int i = 1; i < w; i++)
        {
            int v = _sweep[i];
            float key = Along(_shapes[v].Min, axis);
            int j = i - 1;
            while (j >= 0 && Along(_shapes[_sweep[j]].Min, axis) > key) { _sweep[j + 1] = _sweep[j]; j--; }
            _sweep[j + 1] = v;
        }
    }

    /// <summary>The axis along which the sweep's box centres spread most (x unless another clearly wins).</summary>
    private int SpreadAxis()
    {
        if (_sweepCount < 2) return _sweepAxis;
        Vector3 sum = Vector3.Zero, sq = Vector3.Zero;
        for (int k = 0; k < _sweepCount; k++)
        {
            ref var s = ref _shapes[_sweep[k]];
            var c = (s.Min + s.Max) * 0.5f;
            sum += c;
            sq += c * c;
        }
        var mean = sum / _sweepCount;
        var variance = sq / _sweepCount - mean * mean;
        float current = Along(variance, _sweepAxis);
        // Only a clear winner changes the axis, so a field spread about evenly does not flip it every step.
        int best = _sweepAxis;
        for (int a = 0; a < 3; a++)
            if (Along(variance, a) > 2f * current && Along(variance, a) > Along(variance, best)) best = a;
        return best;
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
            WakeBoth(c);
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
                if (AtRest(c.A) && AtRest(c.B)) PutToRest(c);
                else _contacts[w++] = c;
                continue;
            }
            _contactByKey.Remove(c.Key);
            WakeBoth(c);
            Report(c, TriggerReport.Exit);
        }
        // Handlers may not add contacts, so the tail past count is only what this pass removed.
        _contacts.RemoveRange(w, _contacts.Count - w);
    }

    private bool AtRest(Collider c) => Holds(c) && _resting[c.PhysicsSlot];

    private void PutToRest(TriggerContact c)
    {
        c.Resting = true;
        _restingContacts++;
        (c.A.RestingContacts ??= new List<TriggerContact>()).Add(c);
        (c.B.RestingContacts ??= new List<TriggerContact>()).Add(c);
    }

    /// <summary>A collider in an Enter or an Exit is tested again on the next step, with its resting pairs.</summary>
    private void WakeBoth(TriggerContact c)
    {
        if (Holds(c.A)) _wakeNext[c.A.PhysicsSlot] = true;
        if (Holds(c.B)) _wakeNext[c.B.PhysicsSlot] = true;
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
