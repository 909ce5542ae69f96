namespace Skyburst.Engine.Particles;

/// <summary>The emitter's cycle and the start values of each particle (curves run over the cycle).</summary>
public sealed class ParticleMainSettings : ParticleSettings
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Seconds from Play to the first emission.</summary>
    public float StartDelay;
    public int MaxParticles = 1000;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public bool PlayOnStart = true;
    /// <summary>What happens once the emitter has played and is spent (a one-shot copy removes itself).</summary>
    public ParticleStopAction StopAction;

    public MinMaxCurve StartLifetime = new(5f);
    public MinMaxCurve StartSpeed = new(5f);
    public MinMaxCurve StartSize = new(1f);
    /// <summary>Radians, turning the sprite about the view axis.</summary>
    public MinMaxCurve StartRotation = new(0f);
    public MinMaxGradient StartColor = new();
}
