namespace Skyburst.Engine.UI;

/// <summary>Inner margins of a layout container, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);
