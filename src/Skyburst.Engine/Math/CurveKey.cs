/*
 * Mutable time and value pair, a separate type from Mathematics.CurveKey.
 */
namespace Skyburst.Engine.Math;

public record struct CurveKey(float Time, float Value);
