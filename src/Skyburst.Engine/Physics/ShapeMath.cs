/*
 * Computes exact ray hits and overlaps for boxes, spheres and capsules in world space, keeping no
 * state between calls. For a ray, PhysicsWorld first discards colliders with RayAabb, then Raycast
 * picks the test for the shape's kind. For contacts, Overlap compares bounds, orders the pair by
 * kind and runs one test per combination. Capsules are handled as a segment with a radius, so
 * their tests reduce to distances from that segment. Ray directions must have unit length, which
 * PhysicsWorld ensures before calling.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Physics;

/// <summary>Ray and overlap tests between world shapes. A ray that starts inside a shape does not hit it; touching shapes overlap.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Distance and normal are meaningful only when this returns true; a hit beyond the limit
    /// returns false with both still filled in.
    /// </summary>
    public static bool Raycast(in WorldShape s, Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Box => RayBox(in s, ray, out distance, out normal),
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, ray, out distance, out normal),
            _ => RayCapsule(s.SegmentA, s.SegmentB, s.Radius, ray, out distance, out normal),
        };
        // The limit is inclusive, and infinity accepts a hit at whatever distance.
        return hit && distance <= maxDistance;
    }

    /// <summary>Whether a ray (given by its inverse direction) meets a box before <paramref name="maxDistance"/>; an origin inside counts.</summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 origin, Vector3 invDir, float maxDistance)
    {
        float t1 = (min.X - origin.X) * invDir.X, t2 = (max.X - origin.X) * invDir.X;
        // A NaN passes through MathF.Min and MathF.Max into the later bounds, making both final
        // comparisons false, so the box counts as met and the exact test decides.
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - origin.Y) * invDir.Y; t2 = (max.Y - origin.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - origin.Z) * invDir.Z; t2 = (max.Z - origin.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (origin on a slab face of a parallel ray) is treated as inside that slab.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    private static bool RayBox(in WorldShape s, Ray ray, out float distance, out Vector3 normal)
    {
        // For a unit quaternion the conjugate is the inverse, so the ray moves into the box's own
        // axes; rotation keeps lengths, so the distance found there holds in world space.
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(ray.Origin - s.Center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        var h = s.HalfExtents;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this slab never crosses its faces: it misses if it starts
                // outside them, otherwise the slab sets no limit.
                if (oi < -hi || oi > hi) { distance = 0; normal = default; return false; }
                continue;
            }
            float ta = (-hi - oi) / di, tb = (hi - oi) / di;
            float enterSign = -1f;
            // Moving up an axis the ray enters by the low face, so the normal points down it; the
            // swap covers the opposite direction. With oi = -5, hi = 1 and di = 1, ta = 4, tb = 6
            // and the sign is -1.
            if (ta > tb) { (ta, tb) = (tb, ta); enterSign = 1f; }
            // The latest entry over the slabs is the real one, and its axis gives the normal; on a
            // tie at an edge the earlier axis stays.
            if (ta > tmin) { tmin = ta; axis = i; sign = enterSign; }
            if (tb < tmax) tmax = tb;
            if (tmin > tmax) { distance = 0; normal = default; return false; }
        }
        // No axis means the direction was near zero on all three; a negative entry means the ray
        // starts inside the box or has already passed it.
        if (axis < 0 || tmin < 0f) { distance = 0; normal = default; return false; }
        var local = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        distance = tmin;
        normal = Vector3.Transform(local, s.Rotation);
        return true;
    }

    /// <summary>
    /// Solves the quadratic for a unit direction, so its leading coefficient is 1 and is left out.
    /// From (-5,0,0) along +x at a unit sphere on the origin, b = -5, cc = 24, disc = 1 and the
    /// distance is 5 - 1 = 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Ray ray, out float distance, out Vector3 normal)
    {
        var m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float cc = Vector3.Dot(m, m) - r * r;
        distance = 0; normal = default;
        // Rejects an origin inside, or a ray heading away from the centre. What remains has cc >=
        // 0 and b <= 0, so the smaller root cannot be negative.
        if (cc < 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        normal = SafeNormal(ray.GetPoint(distance) - c);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        // Must come before the cap tests: from within the cylinder part, a ray could otherwise hit
        // the near side of a cap sphere that lies inside the capsule.
        if (DistanceSquaredPointSegment(ray.Origin, a, b) < r * r) return false;
        float best = float.PositiveInfinity;
        // The caps.
        if (RaySphere(a, r, ray, out float ta, out _)) best = ta;
        if (RaySphere(b, r, ray, out float tb, out _) && tb < best) best = tb;
        // The side: ray against the infinite cylinder, kept where it falls between the caps.
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        // With both ends practically in one place the capsule is a sphere, and the caps have
        // already answered.
        if (abLen2 > 1e-12f)
        {
            var ao = ray.Origin - a;
            float abd = Vector3.Dot(ab, ray.Direction), abao = Vector3.Dot(ab, ao);
            // The cylinder's quadratic is multiplied by abLen2 to avoid divisions. For a segment
            // (0,0,0) to (0,2,0), r = 0.5 and a ray from (-3,1,0) along +x: qa = 4, qb = -12, qc =
            // 35, disc = 4, so t = (12 - 2) / 4 = 2.5.
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, ray.Direction) - abao * abd;
            float qc = abLen2 * (ao.LengthSquared() - r * r) - abao * abao;
            float disc = qb * qb - qa * qc;
            // qa falls to zero when the ray runs parallel to the segment; only the caps can then
            // be entered first, and the division is avoided.
            if (qa > 1e-12f && disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                // Position along the segment scaled by abLen2, so 0 is end a and abLen2 is end b.
                float along = abao + t * abd;
                if (t >= 0f && along >= 0f && along <= abLen2 && t < best) best = t;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = ray.GetPoint(best);
        // Measuring from the closest point of the segment gives the right normal for caps and side
        // alike.
        normal = SafeNormal(p - ClosestPointSegment(p, a, b));
        return true;
    }

    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        if (!x.BoundsOverlap(in y)) return false;
        // Order the pair so that each combination has one test.
        if (x.Kind > y.Kind) return Overlap(in y, in x);
        // After ordering, the last arm is reached only by two capsules. Each comparison includes
        // equality, so touching counts, and squared distances save the square roots.
        return (x.Kind, y.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(in x, in y),
            (ShapeKind.Box, ShapeKind.Sphere) => DistanceSquaredPointBox(y.Center, in x) <= y.Radius * y.Radius,
            (ShapeKind.Box, ShapeKind.Capsule) => SegmentBoxDistanceSquared(y.SegmentA, y.SegmentB, in x, y.Radius * y.Radius) <= y.Radius * y.Radius,
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(x.Center, y.Center) <= Sq(x.Radius + y.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => DistanceSquaredPointSegment(x.Center, y.SegmentA, y.SegmentB) <= Sq(x.Radius + y.Radius),
            _ => DistanceSquaredSegmentSegment(x.SegmentA, x.SegmentB, y.SegmentA, y.SegmentB) <= Sq(x.Radius + y.Radius),
        };
    }

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, a.Rotation); ax[1] = Vector3.Transform(Vector3.UnitY, a.Rotation); ax[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, b.Rotation); bx[1] = Vector3.Transform(Vector3.UnitY, b.Rotation); bx[2] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            // The six face axes go first, as one separating axis is enough to prove the boxes
            // apart.
            if (Separated(ax[i], d, ax, a.HalfExtents, bx, b.HalfExtents)) return false;
            if (Separated(bx[i], d, ax, a.HalfExtents, bx, b.HalfExtents)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(ax[i], bx[j]);
            // Parallel edges give no new axis; the face axes already cover them.
            if (axis.LengthSquared() < 1e-10f) continue;
            if (Separated(axis, d, ax, a.HalfExtents, bx, b.HalfExtents)) return false;
        }
        // Convex boxes that no candidate axis separates must overlap.
        return true;
    }

    /// <summary>
    /// Compares the centre distance along the axis with the two boxes' summed reach. The axis need
    /// not be unit length, since both sides scale with it. The small slack keeps touching boxes
    /// overlapping despite rounding: half extents 1 and 1 with centres 2 apart are not separated,
    /// 2.1 apart are.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ax, Vector3 ha, ReadOnlySpan<Vector3> bx, Vector3 hb)
    {
        float ra = MathF.Abs(Vector3.Dot(ax[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(ax[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(ax[2], axis)) * ha.Z;
        float rb = MathF.Abs(Vector3.Dot(bx[0], axis)) * hb.X + MathF.Abs(Vector3.Dot(bx[1], axis)) * hb.Y + MathF.Abs(Vector3.Dot(bx[2], axis)) * hb.Z;
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb + 1e-6f * axis.Length();
    }

    private static float DistanceSquaredPointBox(Vector3 p, in WorldShape box)
    {
        return LocalDistanceSquared(Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation)), box.HalfExtents);
    }

    /// <summary>
    /// The distance from a point moving along a segment to a convex box is convex in the segment parameter, so a
    /// ternary search finds its minimum; it stops early once a point lies within <paramref name="enough"/>.
    /// </summary>
    private static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box, float enough)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Center, inv);
        var lb = Vector3.Transform(b - box.Center, inv);
        var h = box.HalfExtents;
        // The ends are measured first, which often settles the answer and covers a minimum lying
        // exactly at one of them.
        float best = MathF.Min(LocalDistanceSquared(la, h), LocalDistanceSquared(lb, h));
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the range, so 32 rounds leave about 0.000002 of it. After
        // an early stop the result is only known to be within the limit, not to be the minimum.
        for (int i = 0; i < 32 && best > enough; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            float d1 = LocalDistanceSquared(Vector3.Lerp(la, lb, m1), h), d2 = LocalDistanceSquared(Vector3.Lerp(la, lb, m2), h);
            best = MathF.Min(best, MathF.Min(d1, d2));
            // By convexity the minimum cannot lie only beyond the farther probe, so that outer
            // third can go.
            if (d1 <= d2) hi = m2;
            else lo = m1;
        }
        return best;
    }

    /// <summary>
    /// Clamping gives the box's nearest point, so a point inside yields zero; (3,0,0) against half
    /// extents of 1 gives 4.
    /// </summary>
    private static float LocalDistanceSquared(Vector3 local, Vector3 half) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    public static Vector3 ClosestPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Avoids dividing by zero when the segment is practically a point.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    private static float DistanceSquaredPointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestPointSegment(p, a, b));

    /// <summary>Squared distance between the closest points of two segments (clamped closest-point parameters).</summary>
    private static float DistanceSquaredSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments make denom vanish; s starts at 0 and the steps below find the
                // matching t.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits, so it is solved again
                // for that end. For (0,0,0)-(2,0,0) and (1,1,0)-(1,3,0), t = -0.5 becomes 0, s =
                // 0.5 and the squared distance is 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static float Sq(float v) => v * v;

    private static Vector3 SafeNormal(Vector3 v) => Mathematics.VectorMath.SafeNormalize(v);
}
