using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Emits and simulates particles by its settings. Settings are plain data (copied with the emitter); live particles
/// are not copied. The world's <see cref="ParticleSystemWorld"/> steps every enabled emitter at the end of the frame.
/// Child emitters (emitters on descendant objects) follow Play, Stop and Clear unless told otherwise; emitters used as
/// sub-emitters are driven by their parent's particles and never emit on their own.
/// </summary>
public sealed class ParticleEmitter : Component, IParticleDeathListener
{
    public const float Gravity = 9.81f;

    public ParticleMainSettings Main = new();
    public ParticleEmissionSettings Emission = new();
    public ParticleShape Shape = new();
    public ParticleLifetimeSettings OverLifetime = new();
    public ParticleTrailSettings Trails = new();
    public ParticleRenderSettings Render = new();
    public List<ParticleSubEmitter> SubEmitters = new();

    private ParticleBuffer _particles = new();
    private GameRandom? _random;
    private ParticleShading _shading = new();
    private Gradient? _bakedColor;
    private Curve? _bakedSize;
    private int _bakedSignature;
    private bool _playing;
    private bool _emitting;
    private bool _driven;
    private float _cycleTime;
    private float _delayLeft;
    private float _rateAccumulator;
    private float _distanceAccumulator;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private float _trailTimer;
    private uint _frame;
    private int _burstsFired;
    private List<IParticleBurstListener>? _burstListeners;
    private Action? _finish;
    private bool _finishPending;
    private ParticleSystemWorld? _system;
    // The system's bookkeeping: slot in its list (−1 when not registered), enabling order, and whether it is in the awake list.
    internal int SystemSlot = -1;
    internal long SystemOrder;
    internal bool InAwakeList;
    /// <summary>Frame and game seconds at which it fell asleep (−1 when it never slept).</summary>
    internal int SleptAtFrame = -1;
    internal double SleptAtSeconds;

    /// <summary>The live particles, in the simulation space.</summary>
    public ParticleBuffer Particles => _particles;
    public int ParticleCount => _particles.Count;
    public bool IsPlaying => _playing;
    /// <summary>Emitting by rate or bursts now (playing, past the start delay, cycle not finished).</summary>
    public bool IsEmitting => _emitting && _playing;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;
    /// <summary>Bursts of <see cref="ParticleEmissionSettings.Bursts"/> fired since the emitter was made (a sound can follow each).</summary>
    public int BurstsFired => _burstsFired;
    /// <summary>Tells <paramref name="listener"/> of every burst fired from now on (a sound that waits for bursts instead of polling).</summary>
    internal void AddBurstListener(IParticleBurstListener listener)
    {
        _burstListeners ??= new List<IParticleBurstListener>();
        if (!_burstListeners.Contains(listener)) _burstListeners.Add(listener);
    }

    internal void RemoveBurstListener(IParticleBurstListener listener) => _burstListeners?.Remove(listener);

    /// <summary>True when this emitter is fired by another emitter's particles.</summary>
    public bool IsSubEmitter => _driven;
    /// <summary>Simulation space to world, for drawing local-space particles.</summary>
    public Matrix4x4 SimulationToWorld =>
        Main.SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : RigidLocalToWorld();

    protected internal override void OnCopied(Component source)
    {
        _particles = new ParticleBuffer();
        _shading = new ParticleShading();
        _bakedColor = null;
        _bakedSize = null;
        _random = null;
        _playing = _emitting = _driven = _hasLastPosition = false;
        _cycleTime = _delayLeft = _rateAccumulator = _distanceAccumulator = _trailTimer = 0f;
        _burstsFired = 0;
        _burstListeners = null;
        _finish = null;
        _finishPending = false;
        _system = null;
        SystemSlot = -1;
        InAwakeList = false;
        SleptAtFrame = -1;
    }

    protected internal override void OnCreate()
    {
        // Own stream, seeded in creation order: results do not depend on how the simulation is spread over threads.
        _random = new GameRandom((int)World.Random.NextUInt());
        BakeLifetimeTables();
        for (int i = 0; i < SubEmitters.Count; i++)
        {
            var sub = SubEmitters[i].Emitter;
            if (sub == null) continue;
            if (sub.Owner.IsAsset) SubEmitters[i].Emitter = sub = World.Copy(sub, Transform);
            sub._driven = true;
            sub._playing = sub._emitting = false;
        }
    }

    protected internal override void OnEnable()
    {
        _system = ParticleSystemWorld.Of(World);
        _system.Register(this);
    }

    protected internal override void OnDisable() => _system?.Unregister(this);

    protected internal override void OnStart()
    {
        if (Main.PlayOnStart && !_driven) PlayOne();
    }

    // ---- operations ----

    public void Play(bool withChildren = true)
    {
        PlayOne();
        if (withChildren) ForEachChild(static e => e.PlayOne());
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        StopOne();
        if (withChildren) ForEachChild(static e => e.StopOne());
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        _particles.Clear();
        if (withChildren) ForEachChild(static e => e._particles.Clear());
    }

    /// <summary>Playing or holding particles: the system steps and draws it; otherwise it sleeps and costs nothing.</summary>
    internal bool WantsSteps => _playing || _particles.Count > 0;

    private void WakeUp() => _system?.Wake(this);

    /// <summary>
    /// The system put this emitter to sleep after it was awake: an emitter here or above whose stop action is
    /// <see cref="ParticleStopAction.Destroy"/> looks whether its whole tree is spent.
    /// </summary>
    internal void FellAsleep()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.Owner.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is ParticleEmitter e && e.Main.StopAction == ParticleStopAction.Destroy && !e.IsDestroyed) e.FinishIfSpent();
        }
    }

    private void FinishIfSpent()
    {
        if (IsDestroyed || Owner.DestroyQueued || IsAlive(withChildren: true)) return;
        // A report on its way or still sounding is not cut off: look again a little later.
        if (AnySoundPlaying(Transform))
        {
            if (_finishPending) return;
            _finishPending = true;
            Invoke(_finish ??= () =>
            {
                _finishPending = false;
                FinishIfSpent();
            }, 0.25f);
            return;
        }
        World.Destroy(Owner);
    }

    private static bool AnySoundPlaying(Transform t)
    {
        var list = t.Owner.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Audio.AudioSource a && a.IsPlaying) return true;
        for (int i = 0; i < t.ChildList.Count; i++)
            if (AnySoundPlaying(t.ChildList[i])) return true;
        return false;
    }

    /// <summary>
    /// Brings the frame counter and the trail clock forward over the steps slept through, so a woken emitter's
    /// flicker and trail spacing are those it would have had if it had been stepped all along.
    /// </summary>
    internal void CatchUp(int frames, float seconds)
    {
        SleptAtFrame = -1;
        if (frames <= 0) return;
        _frame += (uint)frames;
        if (!Trails.Enabled || !(seconds > 0f)) return;
        _trailTimer += seconds;
        if (_trailTimer >= Trails.Interval) _trailTimer %= MathF.Max(Trails.Interval, 1e-4f);
    }

    /// <summary>Playing, or still holding live particles (here or in a child).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _particles.Count > 0) return true;
        if (!withChildren || OwnerRef is null) return false;
        return AnyChildAlive(Transform);
    }

    public void SetStartRotation(float radians) => Main.StartRotation = MinMaxCurve.Constant(radians);

    public void SetStartColor(MinMaxGradient color) => Main.StartColor = color;

    /// <summary>Emits <paramref name="count"/> particles now, by the shape and start settings.</summary>
    public void Emit(int count) => EmitGroup(count, null, Vector3.Zero, null);

    private void PlayOne()
    {
        if (_driven) return;
        if (!_playing)
        {
            _cycleTime = 0f;
            _rateAccumulator = 0f;
            _distanceAccumulator = 0f;
            _hasLastPosition = false;
            _delayLeft = Main.StartDelay;
        }
        _playing = true;
        _emitting = true;
        WakeUp();
    }

    private void StopOne()
    {
        _playing = false;
        _emitting = false;
    }

    private void ForEachChild(Action<ParticleEmitter> action)
    {
        if (OwnerRef is null) return;
        VisitChildren(Transform, action);
    }

    private static void VisitChildren(Transform t, Action<ParticleEmitter> action)
    {
        foreach (var child in t.Children)
        {
            foreach (var c in child.Owner.Components)
                if (c is ParticleEmitter e && !c.IsDestroyed) action(e);
            VisitChildren(child, action);
        }
    }

    private static bool AnyChildAlive(Transform t)
    {
        foreach (var child in t.Children)
        {
            foreach (var c in child.Owner.Components)
                if (c is ParticleEmitter e && !c.IsDestroyed && (e._playing || e._particles.Count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    // ---- simulation ----

    /// <summary>One step of <paramref name="dt"/> seconds: move and age, remove the dead, emit, record trails.</summary>
    public void Simulate(float dt, bool allowParallel = true)
    {
        if (dt <= 0f) return;
        BeginStep(dt, allowParallel);
        EndStep(dt);
    }

    // Set by BeginStep for EndStep: the dead found by the move, and whether there were particles to move.
    private int _stepDead;
    private bool _stepMoved;
    /// <summary>BeginStep has run this frame and EndStep has not yet.</summary>
    internal bool StepBegun;

    /// <summary>
    /// The first part of a step, which touches only this emitter's own particles: move, age, look, floor. The system
    /// runs it for many emitters at once on several threads.
    /// </summary>
    internal void BeginStep(float dt, bool allowParallel)
    {
        _frame++;
        var p = _particles;
        _stepDead = 0;
        _stepMoved = p.Count > 0;
        StepBegun = true;
        if (p.Count > 0)
        {
            BakeLifetimeTables();
            var g = new Vector3(0f, -Gravity * OverLifetime.GravityModifier, 0f);
            var extra = OverLifetime.Velocity;
            if (Main.SimulationSpace == ParticleSimulationSpace.Local)
            {
                var inv = Quaternion.Inverse(Transform.Rotation);
                g = Vector3.Transform(g, inv);
            }
            float drag = OverLifetime.LinearDrag > 0f ? MathF.Exp(-OverLifetime.LinearDrag * dt) : 1f;
            _stepDead = p.Integrate(dt, g, drag, extra, allowParallel);
            if (OverLifetime.CollideWithFloor) p.StopAtFloor(OverLifetime.FloorHeight);
        }
    }

    /// <summary>The rest of the step, in emitter order: deaths (and the sub-emitters they fire), emission, trails.</summary>
    internal void EndStep(float dt)
    {
        StepBegun = false;
        var p = _particles;
        if (_stepMoved)
        {
            if (_stepDead > 0) p.RemoveDead(HasDeathSubEmitters() ? this : null);
            if (SubEmitters.Count > 0) ShedFromLiving(dt);
        }

        if (_emitting && _playing) EmitForStep(dt);
        else if (_playing && p.Count == 0 && !Main.Looping && _cycleTime >= Main.Duration) _playing = false;

        if (Trails.Enabled)
        {
            _trailTimer += dt;
            if (_trailTimer >= Trails.Interval)
            {
                _trailTimer %= MathF.Max(Trails.Interval, 1e-4f);
                p.RecordTrailPoints();
            }
        }
    }

    private void EmitForStep(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(Main.Duration, 1e-4f);
        float from = _cycleTime;
        float to = from + dt;
        var pos = Transform.Position;

        float moved = _hasLastPosition ? Vector3.Distance(pos, _lastPosition) : 0f;
        var start = _hasLastPosition ? _lastPosition : pos;
        _lastPosition = pos;
        _hasLastPosition = true;

        float norm = from / duration;
        _rateAccumulator += Emission.RateOverTime.Evaluate(norm, _random!.Value()) * dt;
        _distanceAccumulator += Emission.RateOverDistance.Evaluate(norm, _random.Value()) * moved;
        int n = (int)_rateAccumulator + (int)_distanceAccumulator;
        _rateAccumulator -= (int)_rateAccumulator;
        _distanceAccumulator -= (int)_distanceAccumulator;
        // Spread over the path moved this step, so a fast emitter leaves an even line of particles.
        for (int k = 0; k < n; k++)
        {
            var at = Vector3.Lerp(start, pos, (k + 1f) / n);
            EmitGroup(1, at, Vector3.Zero, null);
        }

        while (true)
        {
            float segEnd = MathF.Min(to, duration);
            FireBursts(from, segEnd, to >= duration);
            if (to < duration) { _cycleTime = to; break; }
            if (!Main.Looping)
            {
                _cycleTime = duration;
                _emitting = false;
                break;
            }
            from = 0f;
            to -= duration;
        }
    }

    private void FireBursts(float from, float to, bool includeEnd)
    {
        foreach (var b in Emission.Bursts)
        {
            int cycles = b.Cycles <= 0 ? int.MaxValue : b.Cycles;
            float interval = MathF.Max(b.Interval, 1e-4f);
            // Index of the first repeat at or after `from`.
            int k = b.Time >= from ? 0 : (int)MathF.Ceiling((from - b.Time) / interval);
            for (; k < cycles; k++)
            {
                float t = b.Time + k * interval;
                if (t > to || (t == to && !includeEnd)) break;
                if (t < from) continue;
                EmitGroup(b.Count, null, Vector3.Zero, null);
                _burstsFired++;
                TellBurst();
            }
        }
    }

    private void TellBurst()
    {
        var listeners = _burstListeners;
        if (listeners is null) return;
        var world = World;
        for (int i = 0; i < listeners.Count; i++)
        {
            if (world.RethrowExceptions)
            {
                listeners[i].OnBurst(this);
                continue;
            }
            try { listeners[i].OnBurst(this); }
            catch (Exception e)
            {
                world.Log.Error($"Exception in {listeners[i].GetType().Name}.OnBurst on '{Owner.Name}': {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private bool HasDeathSubEmitters()
    {
        foreach (var s in SubEmitters)
            if (s.Trigger == ParticleSubEmitterTrigger.Death && s.Emitter != null) return true;
        return false;
    }

    /// <summary>Each live particle sheds into every <see cref="ParticleSubEmitterTrigger.Alive"/> sub-emitter at its rate.</summary>
    private void ShedFromLiving(float dt)
    {
        foreach (var s in SubEmitters)
        {
            if (s.Trigger != ParticleSubEmitterTrigger.Alive || s.Emitter == null || s.Rate <= 0f) continue;
            var p = _particles;
            var toWorld = SimulationToWorld;
            float chance = s.Rate * dt;
            for (int i = 0; i < p.Count; i++)
            {
                int n = (int)chance + (_random!.Value() < chance - (int)chance ? 1 : 0);
                if (n == 0) continue;
                var worldPos = Vector3.Transform(p.GetPosition(i), toWorld);
                var worldVel = Vector3.TransformNormal(p.GetVelocity(i), toWorld);
                Color? color = s.InheritColor ? p.GetStartColor(i) : null;
                s.Emitter.EmitGroup(n, worldPos, worldVel * s.InheritVelocity, color);
            }
        }
    }

    void IParticleDeathListener.OnParticleDeath(ParticleBuffer particles, int index) =>
        FireSubEmitters(ParticleSubEmitterTrigger.Death, particles, index);

    private void FireSubEmitters(ParticleSubEmitterTrigger trigger, ParticleBuffer particles, int index)
    {
        var toWorld = SimulationToWorld;
        var worldPos = Vector3.Transform(particles.GetPosition(index), toWorld);
        var worldVel = Vector3.TransformNormal(particles.GetVelocity(index), toWorld);
        foreach (var s in SubEmitters)
        {
            if (s.Trigger != trigger || s.Emitter == null) continue;
            // The star's own colour: at death its colour over life has usually faded to nothing.
            Color? color = s.InheritColor ? particles.GetStartColor(index) : null;
            s.Emitter.EmitBurstAt(worldPos, worldVel * s.InheritVelocity, color);
        }
    }

    /// <summary>Fires this emitter's bursts (their counts, once each) at a world point, as a sub-emitter does.</summary>
    public void EmitBurstAt(Vector3 worldPosition, Vector3 addedVelocity, Color? color)
    {
        int count = 0;
        foreach (var b in Emission.Bursts) count += b.Count;
        EmitGroup(count, worldPosition, addedVelocity, color);
    }

    /// <summary>Emits a group; <paramref name="worldAt"/> overrides the emitter's position as the shape's centre.</summary>
    private void EmitGroup(int count, Vector3? worldAt, Vector3 addedWorldVelocity, Color? colorMul)
    {
        if (count <= 0) return;
        _random ??= new GameRandom(unchecked((int)0x5EED1234));
        var rng = _random;
        var p = _particles;
        int room = Main.MaxParticles - p.Count;
        if (room <= 0) return;
        count = Math.Min(count, room);
        p.Reserve(p.Count + count, Trails.Enabled ? Math.Clamp(Trails.Points, 1, 255) : 0);

        var rot = Transform.Rotation;
        var origin = worldAt ?? Transform.Position;
        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var invRot = Quaternion.Inverse(rot);
        var emitterPos = Transform.Position;
        float norm = _cycleTime / MathF.Max(Main.Duration, 1e-4f);
        float turn = rng.Value() * MathF.Tau;
        for (int i = 0; i < count; i++)
        {
            ParticleShapeSampler.Sample(Shape, rng, i, count, turn, out var sp, out var dir);
            float speed = Main.StartSpeed.Evaluate(norm, rng.Value());
            var worldPos = origin + Vector3.Transform(sp, rot);
            var worldVel = Vector3.Transform(dir * speed, rot) + addedWorldVelocity;
            Vector3 pos, vel;
            if (local)
            {
                pos = Vector3.Transform(worldPos - emitterPos, invRot);
                vel = Vector3.Transform(worldVel, invRot);
            }
            else
            {
                pos = worldPos;
                vel = worldVel;
            }
            float life = MathF.Max(1e-3f, Main.StartLifetime.Evaluate(norm, rng.Value()));
            float size = Main.StartSize.Evaluate(norm, rng.Value());
            float rotation = Main.StartRotation.Evaluate(norm, rng.Value());
            var color = Main.StartColor.Evaluate(norm, rng.Value());
            if (colorMul.HasValue) color *= colorMul.Value;
            int idx = p.Add(pos, vel, life, size, rotation, color, rng.NextUInt());
            if (SubEmitters.Count > 0) FireSubEmitters(ParticleSubEmitterTrigger.Birth, p, idx);
        }
        // Drawn before the next step: their look is worked out from the tables.
        BakeLifetimeTables();
        WakeUp();
    }

    private Matrix4x4 RigidLocalToWorld()
    {
        var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        m.Translation = Transform.Position;
        return m;
    }

    // ---- appearance ----

    /// <summary>Bakes colour and size over life into the shading tables, again only when either has changed.</summary>
    private void BakeLifetimeTables()
    {
        var sh = _shading;
        _particles.Shading = sh;
        var lt = OverLifetime;
        sh.StrobeOn = lt.StrobeOn;
        sh.StrobeOff = lt.StrobeOff;
        sh.Flicker = lt.Flicker;
        sh.Frame = _frame;
        var g = lt.Color;
        var s = lt.Size;
        int signature = Signature(g, s);
        if (ReferenceEquals(g, _bakedColor) && ReferenceEquals(s, _bakedSize) && signature == _bakedSignature && _bakedSignature != 0) return;
        _bakedColor = g;
        _bakedSize = s;
        _bakedSignature = signature;
        for (int i = 0; i < ParticleShading.TableSize; i++)
        {
            float t = i / (ParticleShading.TableSize - 1f);
            var c = g?.Evaluate(t) ?? Color.White;
            sh.Red[i] = c.R; sh.Green[i] = c.G; sh.Blue[i] = c.B; sh.Alpha[i] = c.A;
            sh.Size[i] = s?.Evaluate(t) ?? 1f;
        }
    }

    // Every key's time and value: a gradient or curve edited in place is baked again at the next step.
    private static int Signature(Gradient? g, Curve? s)
    {
        var h = new HashCode();
        h.Add(1);
        if (g is not null)
            foreach (var k in g.Keys) { h.Add(k.Time); h.Add(k.Color.R); h.Add(k.Color.G); h.Add(k.Color.B); h.Add(k.Color.A); }
        if (s is not null)
            foreach (var k in s.Keys) h.Add(k);
        int v = h.ToHashCode();
        return v == 0 ? 1 : v;
    }

    /// <summary>Colour of particle <paramref name="i"/> now: start colour × colour over life, dimmed by strobe and flicker.</summary>
    public Color ParticleColor(int i) => _particles.GetShade(i);

    /// <summary>Colour and world size (diameter) of particle <paramref name="i"/> now, worked out together.</summary>
    public Color ParticleColor(int i, out float size) => _particles.GetShade(i, out size);

    /// <summary>Turn of particle <paramref name="i"/>'s sprite now, radians: its start turn plus its own spin over its age.</summary>
    public float ParticleRotation(int i)
    {
        var lt = OverLifetime;
        float r = _particles.Rotation[i];
        if (lt.SpinMin == 0f && lt.SpinMax == 0f) return r;
        // The seed's upper half picks the rate (the lower half is the strobe phase), so no per-particle state is kept.
        float u = (_particles.Seed[i] >> 16) / 65535f;
        return r + (lt.SpinMin + (lt.SpinMax - lt.SpinMin) * u) * _particles.GetAge(i);
    }

    /// <summary>World size (diameter) of particle <paramref name="i"/> now.</summary>
    public float ParticleSize(int i) => _particles.GetShadeSize(i);
}
