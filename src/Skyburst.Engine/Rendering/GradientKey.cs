namespace Skyburst.Engine.Rendering;

/// <summary>A colour (with alpha) at a position 0 to 1 of a gradient.</summary>
public record struct GradientKey(float Time, Color Color);
