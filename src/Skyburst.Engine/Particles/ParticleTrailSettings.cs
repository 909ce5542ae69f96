using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

/// <summary>A short history of each particle's positions, drawn behind it; 0 along the length is the particle.</summary>
public sealed class ParticleTrailSettings : ParticleSettings
{
    public bool Enabled;
    /// <summary>Points kept per particle.</summary>
    public int Points = 8;
    /// <summary>Seconds between recorded points.</summary>
    public float Interval = 0.04f;
    /// <summary>Width as a fraction of the particle's size.</summary>
    public Curve WidthOverLength = Curve.Linear(1f, 0f);
    /// <summary>Multiplies the particle's colour.</summary>
    public Gradient ColorOverLength = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
}
