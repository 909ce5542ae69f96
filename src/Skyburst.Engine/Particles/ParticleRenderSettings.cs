using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

public sealed class ParticleRenderSettings : ParticleSettings
{
    public ParticleRenderMode Mode = ParticleRenderMode.Additive;
    /// <summary>Null draws the soft round sprite.</summary>
    public Texture? Texture;
    /// <summary>Shaded by the scene's lights (smoke).</summary>
    public bool Lit;
    /// <summary>Flat pieces (confetti, paper) that turn over as they spin: drawn narrow when edge-on, brighter when they face the view.</summary>
    public bool Tumble;
}
