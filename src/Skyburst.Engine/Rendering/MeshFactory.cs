/*
 * Generates primitive meshes and merges finished ones. Each primitive feeds positions, normals and
 * texture coordinates to a MeshBuilder, which turns every triangle to match its normals and drops
 * those with almost no area, so the code here need not track winding. Ring, Ring2, SideNormal and
 * Cap supply the round shapes around the y axis. Compose bypasses the builder: it bakes a
 * transform into each part's vertices and must therefore correct normals and winding itself.
 */
using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>Procedural meshes centred on the origin (cone and cylinder stand on y = 0 and y = −h/2 respectively) with outward normals.</summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero;
            // the top and bottom faces therefore use x and the others y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Multiplying by component picks the half size along each axis: for size (2, 4, 6) and
            // n = +x, c is (1, 0, 0), du is (0, 2, 0) and dv is (0, 0, 3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            // Each face has four vertices of its own, because a corner shared between faces would
            // need three different normals.
            int i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Add(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Add(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A cylinder along y from −height/2 to +height/2 with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        // Fewer than three sides enclose no volume, so smaller counts are raised to 3.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            var (p0, n0, u0) = Ring(i, segments, radius);
            // On the last side i + 1 equals segments, which gives u = 1 instead of wrapping to 0;
            // the texture then ends cleanly at the seam.
            var (p1, n1, u1) = Ring(i + 1, segments, radius);
            int a = b.Add(p0 + new Vector3(0, y0, 0), n0, new Vector2(u0, 0));
            int c = b.Add(p1 + new Vector3(0, y0, 0), n1, new Vector2(u1, 0));
            int d = b.Add(p1 + new Vector3(0, y1, 0), n1, new Vector2(u1, 1));
            int e = b.Add(p0 + new Vector3(0, y1, 0), n0, new Vector2(u0, 1));
            b.Quad(a, c, d, e);
        }
        // The caps add their own rim vertices, since their normals point along y while those of
        // the side point outward.
        Cap(b, radius, y1, Vector3.UnitY, segments);
        Cap(b, radius, y0, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on y = 0 with its tip at y = height.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        // How far the side normal tilts upward. With radius 0.5 and height 1 the slope is 0.5, and
        // the normal (1, 0.5, 0) is perpendicular to the side's edge (-0.5, 1, 0). The height must
        // not be zero.
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            var (p0, _, u0) = Ring(i, segments, radius);
            var (p1, _, u1) = Ring(i + 1, segments, radius);
            // The tip is added once per side with the normal of that side's middle, as a single
            // shared tip could hold only one direction.
            var mid = Ring2(i + 0.5f, segments);
            var n0 = SideNormal(p0, slope);
            var n1 = SideNormal(p1, slope);
            int a = b.Add(p0, n0, new Vector2(u0, 0));
            int c = b.Add(p1, n1, new Vector2(u1, 0));
            int tip = b.Add(new Vector3(0, height, 0), SideNormal(mid, slope), new Vector2((u0 + u1) * 0.5f, 1));
            b.Triangle(a, c, tip);
        }
        Cap(b, radius, 0f, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            // The loop includes s = segments, repeating the first column with u = 1, so a row
            // holds segments + 1 vertices as GridQuads expects.
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.Tau;
                // phi runs from 0 at the bottom pole to pi at the top, so v rises with y. All
                // vertices of a pole row fall together, and the builder discards the flat
                // triangles this makes.
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }
        b.GridQuads(rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A flat square grid in the xz plane facing up; texture coordinates run 0 to 1 across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 10)
    {
        // At least one cell is needed, and the count is also the divisor for u and v.
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = x / (float)divisions, v = z / (float)divisions;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        b.GridQuads(divisions, divisions);
        return b.Build("Plane");
    }

    /// <summary>A rectangle in the xy plane facing −z, toward a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        // The builder winds both triangles to face this normal, so it alone decides which side is
        // the front.
        var n = -Vector3.UnitZ;
        float hw = width * 0.5f, hh = height * 0.5f;
        int i0 = b.Add(new Vector3(-hw, -hh, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(hw, -hh, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(hw, hh, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-hw, hh, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    /// <summary>Several meshes placed by their transforms as one mesh with one sub-mesh per part (one material each).</summary>
    public static Mesh Compose(string name, params (Mesh Mesh, Matrix4x4 Transform)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var subMeshes = new int[parts.Length][];
        for (int p = 0; p < parts.Length; p++)
        {
            var (mesh, m) = parts[p];
            // Indices of a part count from its own first vertex; after a part with 24 vertices,
            // index 0 of the next becomes 24.
            int baseIndex = vertices.Count;
            // Normals follow the inverse transpose so non-uniform scale keeps them perpendicular.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            // A negative determinant means the transform mirrors, as scale (-1, 1, 1) does.
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
                // Scaling changes the length, so the normal is made unit length again. If the
                // transform cannot be inverted, as with a zero scale, the normal keeps its
                // direction.
                normals.Add(SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
                uvs.Add(mesh.Uvs[i]);
            }
            // All sub-meshes of a part flow into one list, so a part that is itself composed ends
            // up with a single material here.
            var list = new List<int>();
            foreach (var sub in mesh.SubMeshes)
                for (int t = 0; t + 2 < sub.Length; t += 3)
                {
                    // A mirroring transform reverses the winding; swap to keep front faces clockwise.
                    list.Add(baseIndex + sub[t]);
                    list.Add(baseIndex + (mirrored ? sub[t + 2] : sub[t + 1]));
                    list.Add(baseIndex + (mirrored ? sub[t + 1] : sub[t + 2]));
                }
            subMeshes[p] = list.ToArray();
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), subMeshes);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        // A normal too short to divide by becomes straight up instead of turning into NaN.
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitY;
    }

    private static (Vector3 Pos, Vector3 Normal, float U) Ring(int i, int segments, float radius)
    {
        var n = Ring2(i, segments);
        return (n * radius, n, i / (float)segments);
    }

    private static Vector3 Ring2(float i, int segments)
    {
        // The circle starts at +z and turns toward +x: i = 6 of 24 is a quarter turn, giving (1,
        // 0, 0). A fractional i gives directions between two ring points.
        float a = i / segments * MathF.Tau;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    private static Vector3 SideNormal(Vector3 ringPoint, float slope)
    {
        // Only the direction matters, so the point may have any radius except zero.
        var outward = Vector3.Normalize(new Vector3(ringPoint.X, 0, ringPoint.Z));
        return Vector3.Normalize(outward + new Vector3(0, slope, 0));
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            var p0 = Ring2(i, segments) * radius;
            var p1 = Ring2(i + 1, segments) * radius;
            // Maps the disc into the unit square: x = -radius gives 0, the centre 0.5 and x =
            // +radius gives 1.
            int a = b.Add(p0 + new Vector3(0, y, 0), n, new Vector2(0.5f + p0.X / (2 * radius), 0.5f + p0.Z / (2 * radius)));
            int c = b.Add(p1 + new Vector3(0, y, 0), n, new Vector2(0.5f + p1.X / (2 * radius), 0.5f + p1.Z / (2 * radius)));
            b.Triangle(centre, a, c);
        }
    }
}
