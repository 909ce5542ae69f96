namespace Skyburst.Backend.Rendering;

/// <summary>Switches the renderer reads every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Glow around bright light (strong at night, faint by day).</summary>
    public bool Bloom = true;
    /// <summary>Smooth the jagged edges of geometry in the final pass.</summary>
    public bool Antialias = true;

    /// <summary>The frame statistics overlay (F3).</summary>
    public bool ShowStats;
}
