namespace Skyburst.Engine.Particles;

public enum MinMaxGradientMode
{
    Color,
    /// <summary>The gradient at the emitter's position in its cycle.</summary>
    Gradient,
    /// <summary>A random blend of two colours.</summary>
    TwoColors,
    /// <summary>A random blend of two gradients at the emitter's position in its cycle.</summary>
    TwoGradients,
    /// <summary>A random point of the gradient.</summary>
    RandomColor,
}
