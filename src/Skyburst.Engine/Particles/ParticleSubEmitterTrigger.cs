namespace Skyburst.Engine.Particles;

public enum ParticleSubEmitterTrigger
{
    Birth,
    Death,
}
