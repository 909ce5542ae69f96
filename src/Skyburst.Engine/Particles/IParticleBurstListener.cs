namespace Skyburst.Engine.Particles;

/// <summary>Told each time an emitter fires one of its bursts, in the ordered part of the particle step.</summary>
internal interface IParticleBurstListener
{
    void OnBurst(ParticleEmitter emitter);
}
