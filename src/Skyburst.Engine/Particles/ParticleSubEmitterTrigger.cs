namespace Skyburst.Engine.Particles;

public enum ParticleSubEmitterTrigger
{
    Birth,
    Death,
    /// <summary>All through the particle's life, at <see cref="ParticleSubEmitter.Rate"/> particles per second: glitter shed along a star's path.</summary>
    Alive,
}
