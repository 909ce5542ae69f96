using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Particles;

/// <summary>A start colour: constant, a gradient over the emitter's cycle, or random between two colours or two gradients.</summary>
public sealed class MinMaxGradient : ParticleSettings
{
    public MinMaxGradientMode Mode = MinMaxGradientMode.Color;
    public Color ColorMin = Color.White;
    public Color ColorMax = Color.White;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient() { }

    public MinMaxGradient(Color color) => ColorMin = ColorMax = color;

    /// <summary>Single-gradient mode: the colour follows the gradient over the emitter's cycle.</summary>
    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        GradientMax = gradient;
    }

    public static MinMaxGradient Between(Color a, Color b) => new() { Mode = MinMaxGradientMode.TwoColors, ColorMin = a, ColorMax = b };

    public static MinMaxGradient Between(Gradient a, Gradient b) =>
        new() { Mode = MinMaxGradientMode.TwoGradients, GradientMin = a, GradientMax = b };

    public static MinMaxGradient RandomFrom(Gradient g) => new() { Mode = MinMaxGradientMode.RandomColor, GradientMax = g };

    /// <summary>The colour at cycle position <paramref name="t"/> for a random pick <paramref name="u"/>.</summary>
    public Color Evaluate(float t, float u) => Mode switch
    {
        MinMaxGradientMode.Gradient => GradientMax?.Evaluate(t) ?? Color.White,
        MinMaxGradientMode.TwoColors => Color.Lerp(ColorMin, ColorMax, u),
        MinMaxGradientMode.TwoGradients => Color.Lerp(GradientMin?.Evaluate(t) ?? Color.White, GradientMax?.Evaluate(t) ?? Color.White, u),
        MinMaxGradientMode.RandomColor => GradientMax?.Evaluate(u) ?? Color.White,
        _ => ColorMin,
    };

}
