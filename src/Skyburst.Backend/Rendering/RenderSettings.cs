namespace Skyburst.Backend.Rendering;

/// <summary>Switches the renderer reads every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Glow around bright pixels at night.</summary>
    public bool Bloom = true;
    /// <summary>The frame statistics overlay (F3).</summary>
    public bool ShowStats;
}
