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
}
