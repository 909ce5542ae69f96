using Skyburst.Engine.Mathematics;

namespace Skyburst.Engine.Particles;

/// <summary>A value that is constant, random in a range, or a curve over a 0-to-1 position (the emitter's cycle or a particle's life).</summary>
public sealed class MinMaxCurve : ParticleSettings
{
    public MinMaxCurveMode Mode = MinMaxCurveMode.Constant;
    public float Min;
    public float Max;
    public float Multiplier = 1f;
    public Curve? Curve;
    public Curve? CurveMin;

    public MinMaxCurve() { }

    public MinMaxCurve(float constant)
    {
        Min = Max = constant;
    }

    public static MinMaxCurve Constant(float v) => new(v);

    public static MinMaxCurve Range(float min, float max) => new() { Mode = MinMaxCurveMode.RandomBetweenConstants, Min = min, Max = max };

    public static MinMaxCurve FromCurve(Curve curve, float multiplier = 1f) => new() { Mode = MinMaxCurveMode.Curve, Curve = curve, Multiplier = multiplier };

    public static MinMaxCurve Between(Curve low, Curve high, float multiplier = 1f) =>
        new() { Mode = MinMaxCurveMode.RandomBetweenCurves, CurveMin = low, Curve = high, Multiplier = multiplier };

    /// <summary>The value at <paramref name="t"/> (0 to 1) for a random pick <paramref name="u"/> (0 to 1).</summary>
    public float Evaluate(float t, float u)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.RandomBetweenConstants: return Min + (Max - Min) * u;
            case MinMaxCurveMode.Curve: return (Curve?.Evaluate(t) ?? 0f) * Multiplier;
            case MinMaxCurveMode.RandomBetweenCurves:
            {
                float a = CurveMin?.Evaluate(t) ?? 0f;
                float b = Curve?.Evaluate(t) ?? 0f;
                return (a + (b - a) * u) * Multiplier;
            }
            default: return Min;
        }
    }
}
