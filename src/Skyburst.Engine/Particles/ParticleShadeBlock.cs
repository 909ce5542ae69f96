namespace Skyburst.Engine.Particles;

/// <summary>
/// The look now (colour and size) of a run of up to <see cref="Capacity"/> particles, worked out by
/// <see cref="ParticleBuffer.ShadeInto"/> where they are drawn: entry 0 is the run's first particle. Small enough to
/// stay in the core's cache between being written and being read.
/// </summary>
public sealed class ParticleShadeBlock
{
    public const int Capacity = 4096;

    public readonly float[] R = new float[Capacity], G = new float[Capacity], B = new float[Capacity],
        A = new float[Capacity], Size = new float[Capacity];
}
