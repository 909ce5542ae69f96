using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Steps the world's enabled emitters at the end of the frame, after the frame's moves, in the order the emitters were
/// enabled. An emitter that has stopped and holds no particle is asleep: it is neither stepped nor drawn, so spent
/// effects left in the scene cost nothing; playing or emitting wakes it. The renderer reads <see cref="Awake"/>.
/// </summary>
public sealed class ParticleSystemWorld : EngineSystem
{
    // Every enabled emitter in enabling order; a removed one leaves a hole until the end of the step.
    private readonly List<ParticleEmitter?> _emitters = new();
    private readonly List<ParticleEmitter> _all = new();
    private bool _allStale;
    private int _holes;
    // The awake ones, by enabling order; sleepers and removed ones are dropped at the end of each step.
    private readonly List<ParticleEmitter> _awake = new();
    private long _nextOrder;
    private bool _stepping;
    private int _cursor;
    // The last finished step: frame number and game seconds, for the frames a sleeper slept through.
    private int _steppedFrame;
    private double _steppedSeconds;
    private World? _world;
    // Emitters whose first part of the step runs ahead, many at once.
    private readonly List<ParticleEmitter> _ahead = new();
    private readonly ParallelChunks _workers = new();
    private readonly Action<int> _aheadBody;
    private float _aheadDt;

    public ParticleSystemWorld() => _aheadBody = i => _ahead[i].BeginStep(_aheadDt, allowParallel: false);

    /// <summary>Below this many particles over all small emitters, their moves run on the calling thread only.</summary>
    public const int ParallelAcrossEmittersThreshold = 16384;

    /// <summary>Every enabled emitter, awake or asleep, in enabling order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters
    {
        get
        {
            if (_allStale)
            {
                _all.Clear();
                foreach (var e in _emitters) if (e is not null) _all.Add(e);
                _allStale = false;
            }
            return _all;
        }
    }

    /// <summary>The emitters stepped and drawn: playing, or holding particles, in enabling order.</summary>
    public IReadOnlyList<ParticleEmitter> Awake => _awake;

    /// <summary>Live particles over all emitters after the last step.</summary>
    public int LiveParticleCount { get; private set; }

    /// <summary>False runs every emitter on the calling thread only (for measuring).</summary>
    public bool AllowParallel { get; set; } = true;

    /// <summary>The world's particle system, added on first use.</summary>
    public static ParticleSystemWorld Of(World world)
    {
        var s = world.GetSystem<ParticleSystemWorld>();
        if (s is null)
        {
            s = new ParticleSystemWorld { _world = world };
            // Added in the middle of a frame, its first step is this frame's.
            bool midFrame = world.IsInFrame;
            s._steppedFrame = world.Time.FrameCount - (midFrame ? 1 : 0);
            s._steppedSeconds = world.Time.GameSeconds - (midFrame ? world.Time.FrameDelta : 0f);
            world.AddSystem(s);
        }
        return s;
    }

    internal void Register(ParticleEmitter e)
    {
        if (e.SystemSlot >= 0) return;
        if (e.InAwakeList)
        {
            // Disabled and enabled again within one frame: it rejoins at its new place in the order.
            int old = _awake.IndexOf(e);
            _awake.RemoveAt(old);
            if (_stepping && old <= _cursor) _cursor--;
            e.InAwakeList = false;
        }
        e.SystemSlot = _emitters.Count;
        e.SystemOrder = _nextOrder++;
        _emitters.Add(e);
        _allStale = true;
        // Asleep from the start: as if stepped (with nothing to do) from the next step on.
        e.SleptAtFrame = _steppedFrame;
        e.SleptAtSeconds = _steppedSeconds;
        if (e.WantsSteps) Wake(e);
    }

    internal void Unregister(ParticleEmitter e)
    {
        if (e.SystemSlot < 0 || e.SystemSlot >= _emitters.Count || !ReferenceEquals(_emitters[e.SystemSlot], e)) return;
        _emitters[e.SystemSlot] = null;
        e.SystemSlot = -1;
        _holes++;
        _allStale = true;
        // Left in the awake list (it skips emitters no longer registered) until the end of the step.
        if (_holes > 64 && _holes * 2 > _emitters.Count) CompactSlots();
    }

    /// <summary>Puts an emitter back among the stepped ones, keeping enabling order.</summary>
    internal void Wake(ParticleEmitter e)
    {
        if (e.InAwakeList || e.SystemSlot < 0) return;
        e.InAwakeList = true;
        int at = _awake.Count;
        while (at > 0 && _awake[at - 1].SystemOrder > e.SystemOrder) at--;
        _awake.Insert(at, e);
        // Woken during the step behind the one being stepped: its first step is next frame, as if it had been
        // stepped (with nothing to do) in its place this frame.
        bool behind = _stepping && at <= _cursor;
        if (behind) _cursor++;
        if (e.SleptAtFrame >= 0)
        {
            int frame = behind ? _world!.Time.FrameCount : _steppedFrame;
            double seconds = behind ? _world!.Time.GameSeconds : _steppedSeconds;
            e.CatchUp(frame - e.SleptAtFrame, (float)(seconds - e.SleptAtSeconds));
        }
    }

    private void CompactSlots()
    {
        int w = 0;
        for (int r = 0; r < _emitters.Count; r++)
        {
            var e = _emitters[r];
            if (e is null) continue;
            e.SystemSlot = w;
            _emitters[w++] = e;
        }
        _emitters.RemoveRange(w, _emitters.Count - w);
        _holes = 0;
    }

    /// <summary>
    /// Moves the particles of every emitter that no other emitter feeds (not a sub-emitter) before the ordered part of
    /// the step: only their own particles take part, so running them at once on several threads gives the same
    /// result as one after another. Sub-emitters, which dying stars of others feed during the step, move in turn.
    /// </summary>
    private void MoveAhead(float dt)
    {
        _ahead.Clear();
        int small = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var e = _awake[i];
            if (e.SystemSlot < 0 || e.IsSubEmitter || !e.IsActiveAndEnabled) continue;
            // A large emitter spreads its own move over the threads.
            if (e.ParticleCount >= ParticleBuffer.ParallelThreshold) e.BeginStep(dt, AllowParallel);
            else
            {
                _ahead.Add(e);
                small += e.ParticleCount;
            }
        }
        _aheadDt = dt;
        if (AllowParallel && _ahead.Count > 1 && small >= ParallelAcrossEmittersThreshold) _workers.Run(_ahead.Count, _aheadBody);
        else for (int i = 0; i < _ahead.Count; i++) _aheadBody(i);
        _ahead.Clear();
    }

    public override void EndFrame(World world)
    {
        _world = world;
        float dt = world.Time.DeltaTime;
        if (dt > 0f) MoveAhead(dt);
        _stepping = true;
        try
        {
            // Index loop: an emitter woken during the step (a sub-emitter fired by a dying star) joins the list without breaking it.
            for (_cursor = 0; _cursor < _awake.Count; _cursor++)
            {
                var e = _awake[_cursor];
                if (e.SystemSlot < 0 || !e.IsActiveAndEnabled || dt <= 0f)
                {
                    e.StepBegun = false;
                    continue;
                }
                if (!e.StepBegun) e.BeginStep(dt, AllowParallel);
                e.EndStep(dt);
            }
        }
        finally { _stepping = false; }
        int total = 0, w = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var e = _awake[i];
            if (e.SystemSlot >= 0 && e.WantsSteps)
            {
                total += e.ParticleCount;
                _awake[w++] = e;
            }
            else
            {
                e.InAwakeList = false;
                e.SleptAtFrame = world.Time.FrameCount;
                e.SleptAtSeconds = world.Time.GameSeconds;
                if (e.SystemSlot >= 0) e.FellAsleep();
            }
        }
        _awake.RemoveRange(w, _awake.Count - w);
        _steppedFrame = world.Time.FrameCount;
        _steppedSeconds = world.Time.GameSeconds;
        LiveParticleCount = total;
    }
}
