using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Steps every enabled emitter at the end of the frame, after the frame's moves, in the order the emitters were
/// enabled. The renderer reads <see cref="Emitters"/> and <see cref="LiveParticleCount"/>.
/// </summary>
public sealed class ParticleSystemWorld : EngineSystem, Skyburst.Engine.Rendering.IFrameCounter
{
    private readonly List<ParticleEmitter> _emitters = new();

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Live particles over all emitters after the last step.</summary>
    public int LiveParticleCount { get; private set; }

    string Skyburst.Engine.Rendering.IFrameCounter.CounterName => "particles";
    int Skyburst.Engine.Rendering.IFrameCounter.CounterValue => LiveParticleCount;

    /// <summary>False runs every emitter on the calling thread only (for measuring).</summary>
    public bool AllowParallel { get; set; } = true;

    /// <summary>The world's particle system, added on first use.</summary>
    public static ParticleSystemWorld Of(World world)
    {
        var s = world.GetSystem<ParticleSystemWorld>();
        if (s is null)
        {
            s = new ParticleSystemWorld();
            world.AddSystem(s);
        }
        return s;
    }

    internal void Register(ParticleEmitter e)
    {
        if (!_emitters.Contains(e)) _emitters.Add(e);
    }

    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    public override void EndFrame(World world)
    {
        float dt = world.Time.DeltaTime;
        int total = 0;
        // Index loop: a sub-emitter copied in during the step joins the list without breaking it.
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (!e.IsActiveAndEnabled) continue;
            e.Simulate(dt, AllowParallel);
        }
        for (int i = 0; i < _emitters.Count; i++) total += _emitters[i].ParticleCount;
        LiveParticleCount = total;
    }
}
