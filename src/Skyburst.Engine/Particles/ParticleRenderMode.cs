namespace Skyburst.Engine.Particles;

public enum ParticleRenderMode
{
    /// <summary>Light added to the scene: stars, sparks, flames.</summary>
    Additive,
    /// <summary>Covers what is behind it: smoke, confetti.</summary>
    AlphaBlended,
}
