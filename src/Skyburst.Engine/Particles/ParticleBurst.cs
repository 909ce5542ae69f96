namespace Skyburst.Engine.Particles;

/// <summary>A number of particles emitted at once at <see cref="Time"/> seconds into the cycle, repeated <see cref="Cycles"/> times.</summary>
public sealed class ParticleBurst : ParticleSettings
{
    public float Time;
    public int Count;
    /// <summary>How many times the burst fires per cycle; 0 repeats it for the whole cycle.</summary>
    public int Cycles = 1;
    public float Interval = 0.01f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
    }
}
