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
    /// <summary>
    /// Distance from the camera, in metres, past which the sprites are drawn larger, in proportion to the distance, up
    /// to <see cref="MaxGrowth"/> times their size (0: never). Sparks sized to be seen from far away would pile up into
    /// a column of light close by; sized for close up, they still read from the distant view.
    /// </summary>
    public float GrowPast;
    /// <summary>The most the sprites grow with distance (see <see cref="GrowPast"/>).</summary>
    public float MaxGrowth = 1f;

    /// <summary>What the sprites' size is multiplied by at <paramref name="distance"/> metres from the camera.</summary>
    public float SizeFactorAt(float distance) =>
        GrowPast > 0f ? Math.Clamp(distance / GrowPast, 1f, Math.Max(1f, MaxGrowth)) : 1f;
}
