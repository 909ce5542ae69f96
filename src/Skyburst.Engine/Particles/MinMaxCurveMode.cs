namespace Skyburst.Engine.Particles;

public enum MinMaxCurveMode
{
    Constant,
    /// <summary>Uniform between <see cref="MinMaxCurve.Min"/> and <see cref="MinMaxCurve.Max"/>.</summary>
    RandomBetweenConstants,
    /// <summary><see cref="MinMaxCurve.Curve"/> times <see cref="MinMaxCurve.Multiplier"/>.</summary>
    Curve,
    /// <summary>Uniform between <see cref="MinMaxCurve.CurveMin"/> and <see cref="MinMaxCurve.Curve"/>.</summary>
    RandomBetweenCurves,
}
