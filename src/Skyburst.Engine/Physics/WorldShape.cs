using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A collider's shape in world space, rebuilt from its object's pose whenever the physics world syncs.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box and sphere centre; capsule segment midpoint.</summary>
    public Vector3 Center;
    /// <summary>Box orientation (own axes in world space).</summary>
    public Quaternion Rotation;
    /// <summary>Box half sizes along its own axes, already scaled and non-negative.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere and capsule radius, scaled.</summary>
    public float Radius;
    /// <summary>Capsule segment ends (the centres of its caps).</summary>
    public Vector3 SegmentA, SegmentB;
    public Vector3 Min, Max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents };
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Extent along each world axis: sum of the rotated half sizes' absolute components.
        var e = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, Rotation = Quaternion.Identity, Min = center - r, Max = center + r };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, SegmentA = a, SegmentB = b, Radius = radius,
            Rotation = Quaternion.Identity, Min = Vector3.Min(a, b) - r, Max = Vector3.Max(a, b) + r,
        };
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
