namespace Skyburst.Engine.Rendering;

public enum MaterialKind
{
    /// <summary>Lit by the sun, spot and point lights.</summary>
    Lit,
    /// <summary>Drawn at its own colour, ignoring lights.</summary>
    Unlit,
    /// <summary>Alpha-blended, lit.</summary>
    Transparent,
    /// <summary>Added to what is behind it (glows).</summary>
    Additive,
    /// <summary>
    /// Still water: its main colour is the deep water's, its surface mirrors the sky and the bursts over it (the picture
    /// above the horizon, a frame late) with gentle ripples, more toward the horizon.
    /// </summary>
    Water,
}
