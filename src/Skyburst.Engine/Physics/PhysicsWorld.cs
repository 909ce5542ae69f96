using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>
/// Ray casts and trigger contacts over the world's colliders. Colliders join when they are created and leave when
/// destroyed; only live ones (component enabled, object active) are seen. Shapes follow the objects' current poses:
/// a collider whose transform (or one above it), settings, enabling or layer changed is read again at the next query
/// or physics step; the others are not looked at, so colliders standing still cost nothing per step.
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
    private int _sweepAdded;
    private int _sweepAxis;
    // Colliders to read again at the next Sync (registered, enabled or disabled, set, moved), each listed once.
    private bool[] _dirty = new bool[64];
    private readonly List<int> _dirtySlots = new();
    // Rest bookkeeping per slot: unchanged steps since the last change, the step it last changed in, at rest.
    private int[] _still = new int[64];
    private int[] _wokeAt = new int[64];
    private bool[] _resting = new bool[64];
    private int _restingCount;
    private int _nextStep = 1;
    // Slots in an Enter or an Exit of the last step, tested again in the next one.
    private readonly List<int> _wakeNext = new();
    private readonly List<int> _restingSlots = new();
    private readonly Predicate<int> _noLongerResting;
    private int _restingContacts;
    // Grows whenever what a ray cast can see changes: the last nearest hit is kept while it and the ray stay the same.
    private int _version;
    private bool _rayCached;
    private int _rayVersion;
    private Ray _rayRay;
    private float _rayMax;
    private int _rayMask;
    private bool _rayFound;
    private RaycastHit _rayHit;
    private readonly Dictionary<long, TriggerContact> _contactByKey = new();
    private readonly List<TriggerContact> _contacts = new();
    private readonly List<RaycastHit> _scratchHits = new();

    private PhysicsWorld(World world)
    {
        _world = world;
        _noLongerResting = slot => !_resting[slot];
    }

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
        _slots.Add(c);
        EnsureCapacity(_slots.Count);
        c.Transform.AddWatchers(1);
        MarkDirty(c);
    }

    /// <summary>The collider's settings, enabling or pose may have changed: it is read again at the next Sync.</summary>
    internal void MarkDirty(Collider c)
    {
        if (!Holds(c)) return;
        int slot = c.PhysicsSlot;
        if (_dirty[slot]) return;
        _dirty[slot] = true;
        _dirtySlots.Add(slot);
    }

    internal void Unregister(Collider c)
    {
        if (!Holds(c)) return;
        // Its resting pairs go back on the step's list, where the next step finds them gone and reports the exit.
        int slot = c.PhysicsSlot;
        _live[slot] = false;
        Wake(slot);
        ReviveContacts(c);
        c.Transform.AddWatchers(-1);
        _slots[slot] = null;
        c.PhysicsSlot = -1;
        _holes++;
        _version++;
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
        Sync();
        // The pointer's ray is cast every frame: while neither it nor any collider changed, the answer is the last one.
        if (_rayCached && _rayVersion == _version && _rayRay == ray && _rayMax.Equals(maxDistance) && _rayMask == layerMask)
        {
            hit = _rayHit;
            return _rayFound;
        }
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
        _scratchHits.Clear();
        (_rayCached, _rayVersion, _rayRay, _rayMax, _rayMask, _rayFound, _rayHit) = (true, _version, ray, maxDistance, layerMask, found, hit);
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
    /// Reads again the colliders that may have changed since the last call: those whose transform (or one above it)
    /// moved, whose settings, enabling or layer changed, and new ones. A collider whose shape really changed wakes.
    /// </summary>
    public void Sync()
    {
        if (_holes > 16 && _holes * 2 > _slots.Count) Compact();
        var moved = _world.WatchedMoves;
        for (int k = 0; k < moved.Count; k++)
        {
            var t = moved[k];
            t.MoveQueued = false;
            if (!t.IsDestroyed) MarkBelow(t);
        }
        moved.Clear();
        for (int k = 0; k < _dirtySlots.Count; k++)
        {
            int i = _dirtySlots[k];
            _dirty[i] = false;
            if (_slots[i] is { } c) Read(i, c);
        }
        _dirtySlots.Clear();
    }

    private void MarkBelow(Transform t)
    {
        if (t.WatchersBelow <= 0) return;
        var list = t.Owner.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && !c.IsDestroyed) MarkDirty(c);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) MarkBelow(children[i]);
    }

    private void Read(int i, Collider c)
    {
        bool wasLive = _live[i];
        if (!c.IsActiveAndEnabled)
        {
            if (!wasLive) return;
            _live[i] = false;
            _version++;
            Wake(i);
            return;
        }
        var shape = c.ComputeWorldShape();
        bool trigger = c.IsTrigger;
        int layer = 1 << (c.OwnerRef!.Layer & 31);
        bool same = wasLive && trigger == _trigger[i] && SameShape(in shape, in _shapes[i]);
        if (same && layer == _layerBits[i]) return;
        _shapes[i] = shape;
        _trigger[i] = trigger;
        _layerBits[i] = layer;
        _live[i] = true;
        _version++;
        // A new layer matters to ray casts only; contacts go on as they were.
        if (!same) Wake(i);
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
        _version++;
        // Slot numbers changed: every collider is read again as new, the sweep order is rebuilt and rest starts anew.
        foreach (var c in _slots) ReviveContacts(c!);
        Array.Clear(_inSweep);
        _sweepCount = 0;
        Array.Clear(_live);
        Array.Clear(_dirty);
        Array.Clear(_still);
        Array.Clear(_resting);
        _restingCount = 0;
        _restingSlots.Clear();
        _wakeNext.Clear();
        _dirtySlots.Clear();
        foreach (var c in _slots) MarkDirty(c!);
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
        Array.Resize(ref _dirty, size);
        Array.Resize(ref _still, size);
        Array.Resize(ref _wokeAt, size);
        Array.Resize(ref _resting, size);
    }

    // ---- trigger contacts ----

    /// <summary>One physics step of trigger contacts: finds overlapping pairs and reports enter, stay and exit.</summary>
    public void StepTriggers()
    {
        Sync();
        foreach (int slot in _wakeNext)
            if (slot < _slots.Count && _slots[slot] is not null) Wake(slot);
        _wakeNext.Clear();
        UpdateRest();
        // A pair whose two colliders came to rest this step is not tested again: it still overlaps as it did.
        foreach (var contact in _contacts) contact.Touched = AtRest(contact.A) && AtRest(contact.B);
        FindOverlaps();
        Deliver();
        _nextStep++;
    }

    /// <summary>Counts the unchanged steps of the colliders awake; one unchanged for long enough comes to rest.</summary>
    private void UpdateRest()
    {
        if (_restingSlots.Count > _restingCount) _restingSlots.RemoveAll(_noLongerResting);
        for (int k = 0; k < _sweepCount; k++)
        {
            int i = _sweep[k];
            if (!_live[i] || _resting[i] || _wokeAt[i] == _nextStep) continue;
            if (++_still[i] >= RestSteps)
            {
                _resting[i] = true;
                _restingCount++;
                _restingSlots.Add(i);
            }
        }
        RestingColliderCount = _restingCount;
    }

    /// <summary>The collider changed: it is awake (tested each step) with its resting pairs, and counts its rest anew.</summary>
    private void Wake(int slot)
    {
        if (_resting[slot])
        {
            _resting[slot] = false;
            _restingCount--;
            if (_slots[slot] is { } c) ReviveContacts(c);
        }
        _still[slot] = 0;
        _wokeAt[slot] = _nextStep;
        if (!_live[slot] || _inSweep[slot]) return;
        _inSweep[slot] = true;
        _sweep[_sweepCount++] = slot;
        _sweepAdded++;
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
                if (!_resting[b] || (!aTrigger && !_trigger[b])) continue;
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
        _sweepCount = w;
        int axis = SpreadAxis();
        bool many = _sweepAdded > 16;
        _sweepAdded = 0;
        if (many || axis != _sweepAxis)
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
        if (Holds(c.A)) _wakeNext.Add(c.A.PhysicsSlot);
        if (Holds(c.B)) _wakeNext.Add(c.B.PhysicsSlot);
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
