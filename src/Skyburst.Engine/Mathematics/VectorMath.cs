using System.Globalization;
using System.Numerics;

namespace Skyburst.Engine.Mathematics;

/// <summary>Vector helpers with the engine's conventions (y up, equality by squared distance below 1e-10).</summary>
public static class VectorMath
{
    public const float EqualityEpsilonSquared = 1e-10f;
    public const float NormalizeEpsilon = 0.00001f;

    public static bool ApproxEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualityEpsilonSquared;
    public static bool ApproxEqual(Vector2 a, Vector2 b) => (a - b).LengthSquared() < EqualityEpsilonSquared;
    public static bool IsZero(Vector3 v) => v.LengthSquared() < EqualityEpsilonSquared;
    public static bool IsZero(Vector2 v) => v.LengthSquared() < EqualityEpsilonSquared;

    /// <summary>Unit vector of <paramref name="v"/>, or zero when its length is at most 0.00001.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        return len > NormalizeEpsilon ? v / len : Vector2.Zero;
    }

    /// <summary>Distance between two points ignoring their heights.</summary>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Spherical interpolation of two position vectors: the direction turns along the great arc, the length is interpolated linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < NormalizeEpsilon || lb < NormalizeEpsilon)
            return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 dir;
        if (dot > 0.9995f)
        {
            dir = Vector3.Normalize(Vector3.Lerp(na, nb, t));
        }
        else
        {
            Vector3 ortho = nb - na * dot;
            if (ortho.LengthSquared() < 1e-12f)
            {
                // Opposite directions: turn about any axis perpendicular to a.
                Vector3 axis = MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
                ortho = Vector3.Cross(na, axis);
            }
            ortho = Vector3.Normalize(ortho);
            dir = na * MathF.Cos(theta) + ortho * MathF.Sin(theta);
        }
        return dir * (la + (lb - la) * t);
    }

    /// <summary>The engine's default text form of a vector in log lines: two decimals, e.g. "(1.00, 2.50, -3.00)".</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    public static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");
}
