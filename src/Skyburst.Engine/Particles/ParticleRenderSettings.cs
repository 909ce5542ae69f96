using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

public sealed class ParticleRenderSettings : ParticleSettings
{
    public ParticleRenderMode Mode = ParticleRenderMode.Additive;
    /// <summary>Null draws the soft round sprite.</summary>
    public Texture? Texture;
    /// <summary>Shaded by the scene's lights (smoke).</summary>
    public bool Lit;
}
