using System.Numerics;

namespace Skyburst.Engine.Mathematics;

/// <summary>
/// Rotations in the engine's convention: Euler x = elevation (positive looks down), y = heading (0 along +z, positive toward +x),
/// z = roll; Euler rotations apply z, then x, then y; a positive turn carries +z toward +x about the up axis.
/// </summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees of a rotation, each read back in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix R = Ry * Rx * Rz; the elements below are those that isolate each angle.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);       // -sin(x)
        float m02 = 2f * (q.X * q.Z + q.W * q.Y);       // cos(x) sin(y)
        float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);  // cos(x) cos(y)
        float cosX = MathF.Sqrt(m02 * m02 + m22 * m22);
        // atan2 keeps the elevation exact right up to the vertical, where asin loses a fraction of a degree.
        float x = MathF.Atan2(-m12, cosX);
        float y, z;
        if (cosX > 1e-4f)
        {
            y = MathF.Atan2(m02, m22);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);    // cos(x) sin(z)
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z); // cos(x) cos(z)
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: looking straight up or down; fold roll into heading.
            x = MathF.CopySign(MathF.PI / 2f, -m12);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }
        return new Vector3(WrapDegrees(x * Rad2Deg), WrapDegrees(y * Rad2Deg), WrapDegrees(z * Rad2Deg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float WrapDegrees(float deg)
    {
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f) r -= 360f;
        // Values like -1e-6 fold to 360 in float: keep the interval half-open.
        return r >= 360f ? 0f : r;
    }

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/>, positive by the engine's convention.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = VectorMath.SafeNormalize(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/>, with <paramref name="up"/> as the up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = VectorMath.SafeNormalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to the hint: pick any right axis so the result stays defined.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>Rotation that maps the unit axes onto <paramref name="right"/>, <paramref name="up"/>, <paramref name="forward"/>.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Column-vector matrix with columns right, up, forward.
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>Heading in degrees [0, 360) of a look direction, as a look rotation would give it.</summary>
    public static float Yaw(Vector3 direction) => ToEuler(LookRotation(direction, Vector3.UnitY)).Y;

    /// <summary>Normalised linear interpolation of two rotations along the shorter way.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Clamps an angle in degrees; angles read back above 180 are compared as negative ones (min + 360, max + 360).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle > 180f ? ClampNoThrow(angle, min + 360f, max + 360f) : ClampNoThrow(angle, min, max);
    }

    // Below the lower bound gives the lower bound, else above the upper gives the upper; never throws on min > max.
    private static float ClampNoThrow(float v, float min, float max) => v < min ? min : (v > max ? max : v);
}
