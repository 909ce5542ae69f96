namespace Skyburst.Engine.Particles;

/// <summary>Another emitter whose bursts are fired at a particle when it is born or dies.</summary>
public sealed class ParticleSubEmitter : ParticleSettings
{
    public ParticleSubEmitterTrigger Trigger = ParticleSubEmitterTrigger.Death;
    /// <summary>A scene emitter (usually a child) or a template, copied under the parent emitter when it starts.</summary>
    public ParticleEmitter? Emitter;
    /// <summary>Fraction of the particle's velocity the new particles get.</summary>
    public float InheritVelocity;
    /// <summary>New particles take the dying or newborn particle's start colour.</summary>
    public bool InheritColor;
    /// <summary>For <see cref="ParticleSubEmitterTrigger.Alive"/>: particles shed per second by each live particle (on average; each step draws).</summary>
    public float Rate;
}
