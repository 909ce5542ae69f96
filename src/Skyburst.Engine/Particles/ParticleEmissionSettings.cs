namespace Skyburst.Engine.Particles;

public sealed class ParticleEmissionSettings : ParticleSettings
{
    /// <summary>Particles per second, over the cycle.</summary>
    public MinMaxCurve RateOverTime = new(10f);
    /// <summary>Particles per metre the emitter moves.</summary>
    public MinMaxCurve RateOverDistance = new(0f);
    public List<ParticleBurst> Bursts = new();
}
