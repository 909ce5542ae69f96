using System.Numerics;

namespace Skyburst.Backend;

/// <summary>
/// The engine's axes are left-handed (forward +z); OpenGL's are right-handed (forward −z). Every position and
/// direction handed to OpenGL goes through <see cref="ToGl(Vector3)"/>, a mirror of z; the mirror also turns the
/// engine's clockwise front faces into OpenGL's counter-clockwise ones.
/// </summary>
public static class GlSpace
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);
    public static Vector3 FromGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix (row-vector form) expressed in OpenGL axes: M' = S · M · S with S = diag(1, 1, −1).</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(1, 1, -1);
        return s * m * s;
    }
}
