/*
 * Selects how a Light shines; Directional is the zero value, though Light itself starts as Point.
 */
namespace Skyburst.Engine.Rendering;

public enum LightType
{
    Directional,
    Spot,
    Point,
}
