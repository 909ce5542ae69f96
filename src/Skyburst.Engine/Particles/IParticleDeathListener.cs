namespace Skyburst.Engine.Particles;

/// <summary>Told about each particle just before it is removed (death sub-emitters).</summary>
public interface IParticleDeathListener
{
    void OnParticleDeath(ParticleBuffer particles, int index);
}
