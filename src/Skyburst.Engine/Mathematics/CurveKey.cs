/*
 * Mutable time and value pair; Curve interpolates between neighbouring ones.
 */
namespace Skyburst.Engine.Mathematics;

public record struct CurveKey(float Time, float Value);
