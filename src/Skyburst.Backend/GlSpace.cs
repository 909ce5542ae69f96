using System.Numerics;

namespace Skyburst.Backend;

/// <summary>
/// The engine's axes are left-handed (forward +z); OpenGL's are right-handed (forward −z). Every position and
/// direction handed to OpenGL goes through <see cref="ToGl(Vector3)"/>, a mirror of z. The mirror leaves the picture
/// as the engine camera sees it, so the engine's clockwise front faces still appear clockwise: reverse each
/// triangle's corner order for OpenGL's counter-clockwise front faces (as the mesh upload does).
/// </summary>
internal static class GlSpace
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
