using System.Numerics;

namespace Skyburst.Paint;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside) with a bounding box that holds every point
/// where the distance is below zero; painting reads the distance to anti-alias edges.
/// </summary>
internal sealed class Shape
{
    private readonly Func<Vector2, float> _distance;

    public Shape(Func<Vector2, float> distance, Vector2 min, Vector2 max)
    {
        _distance = distance;
        Min = min;
        Max = max;
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }

    public float Distance(Vector2 p) => _distance(p);

    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    public static Shape Ellipse(Vector2 c, Vector2 radii)
    {
        float k = MathF.Min(radii.X, radii.Y);
        return new(p => ((p - c) / radii).Length() * k - k, c - radii, c + radii);
    }

    /// <summary>Rectangle from its top-left corner and size with rounded corners of radius r.</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        var centre = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2 - r, h / 2 - r);
        return new(p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
        }, new Vector2(x, y), new Vector2(x + w, y + h));
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>A line from a to b with round ends, radius ra at a and rb at b.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float ra, float rb)
    {
        Vector2 ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float r = MathF.Max(ra, rb);
        return new(p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
        }, Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r));
    }

    public static Shape Segment(Vector2 a, Vector2 b, float r) => Segment(a, b, r, r);

    /// <summary>A filled polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        Vector2 min = v[0], max = v[0];
        foreach (Vector2 p in v)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                Vector2 e = v[j] - v[i], w = p - v[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }, min, max);
    }

    /// <summary>A star polygon with n points; angle 0 puts the first point straight up.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int n, float angle = 0)
    {
        var v = new Vector2[n * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = angle + MathF.PI * i / n;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>A band of the given width centred on this shape's edge.</summary>
    public Shape Outline(float width) =>
        new(p => MathF.Abs(_distance(p)) - width / 2, Min - new Vector2(width), Max + new Vector2(width));

    /// <summary>The shape grown (positive) or shrunk (negative) by a number of pixels.</summary>
    public Shape Offset(float by) =>
        new(p => _distance(p) - by, Min - new Vector2(MathF.Max(by, 0)), Max + new Vector2(MathF.Max(by, 0)));

    public Shape Union(Shape other) =>
        new(p => MathF.Min(_distance(p), other._distance(p)), Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public Shape Subtract(Shape other) => new(p => MathF.Max(_distance(p), -other._distance(p)), Min, Max);

    public Shape Intersect(Shape other) =>
        new(p => MathF.Max(_distance(p), other._distance(p)), Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));

    /// <summary>The shape turned by an angle in radians (clockwise on screen) about a pivot.</summary>
    public Shape Rotate(float angle, Vector2 pivot)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        Vector2 Turn(Vector2 p, float sin) => pivot + new Vector2((p.X - pivot.X) * c - (p.Y - pivot.Y) * sin, (p.X - pivot.X) * sin + (p.Y - pivot.Y) * c);
        Vector2[] corners = [Turn(Min, s), Turn(Max, s), Turn(new Vector2(Min.X, Max.Y), s), Turn(new Vector2(Max.X, Min.Y), s)];
        Vector2 min = corners[0], max = corners[0];
        foreach (Vector2 q in corners)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return new(p => _distance(Turn(p, -s)), min, max);
    }

    public static Shape UnionAll(IEnumerable<Shape> shapes)
    {
        Shape? all = null;
        foreach (Shape s in shapes)
            all = all is null ? s : all.Union(s);
        return all ?? throw new ArgumentException("No shapes to join.", nameof(shapes));
    }
}
