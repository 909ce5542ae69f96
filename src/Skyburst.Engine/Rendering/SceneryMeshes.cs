using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// The far scenery of a place, built from a seed so a scene file stays a few numbers: a closed ring of hills round
/// the whole field (it hides the end of the ground from every camera lower than its lowest crest), a town skyline along
/// an arc with lit windows, and a tree line. Everything faces the world's vertical axis, where the show is.
/// Angles are compass headings in degrees (0 along +z, toward +x positive).
/// </summary>
internal static class SceneryMeshes
{
    private static Vector3 Along(float headingDegrees) =>
        new(MathF.Sin(headingDegrees * MathF.PI / 180f), 0f, MathF.Cos(headingDegrees * MathF.PI / 180f));

    /// <summary>
    /// A ring of hills whose foot lies <paramref name="radius"/> from the centre and whose crests, between
    /// <paramref name="minHeight"/> and <paramref name="maxHeight"/>, stand <paramref name="depth"/> × 0.6 further out.
    /// The crest line is a sum of waves that each go a whole number of times round, so the ring closes without a step.
    /// </summary>
    public static Mesh Hills(float radius, float minHeight, float maxHeight, float depth, int segments, int seed)
    {
        segments = Math.Max(8, segments);
        var rng = new Random(seed);
        int[] waves = [2, 3, 5, 8, 13, 21];
        var phase = waves.Select(_ => (float)(rng.NextDouble() * MathF.Tau)).ToArray();
        var weight = waves.Select(w => 1f / MathF.Sqrt(w) * (0.6f + 0.8f * (float)rng.NextDouble())).ToArray();
        float total = weight.Sum();
        float Crest(float angle)
        {
            float v = 0f;
            for (int k = 0; k < waves.Length; k++) v += weight[k] * MathF.Sin(waves[k] * angle + phase[k]);
            // Rounded tops and wide valleys read as hills rather than a wave.
            float t = Math.Clamp(0.5f + 0.5f * v / total * 1.6f, 0f, 1f);
            return minHeight + (maxHeight - minHeight) * MathF.Sqrt(t);
        }

        var b = new MeshBuilder();
        // Profile from the foot (just under the ground) over the shoulder to the crest: (distance out, share of height).
        (float Out, float Up)[] profile = [(0f, -0.02f), (0.3f, 0.55f), (0.6f, 1f)];
        int rows = profile.Length;
        for (int i = 0; i <= segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            var radial = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            float h = Crest(angle);
            for (int r = 0; r < rows; r++)
            {
                // Normal of the slope up to this row (the lowest row takes the first slope), facing the centre and up.
                int a = Math.Max(0, r - 1), c = Math.Max(1, r);
                float dr = (profile[c].Out - profile[a].Out) * depth, dy = (profile[c].Up - profile[a].Up) * h;
                var n = Vector3.Normalize(-radial * dy + Vector3.UnitY * dr);
                var p = radial * (radius + profile[r].Out * depth) + Vector3.UnitY * (profile[r].Up * h);
                b.Add(p, n, new Vector2(angle * radius / 60f, profile[r].Up * h / 60f));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = i * rows + r, next = (i + 1) * rows + r;
                b.Quad(a, next, next + 1, a + 1);
            }
        return b.Build("Hills");
    }

    /// <summary>
    /// A near hill or dune of unit radius and height, sized by its object's scale: a smooth bump (a raised cosine of the
    /// distance from its centre) whose slope comes to nothing at the crest and at the foot, so it meets the ground
    /// without a crease. The foot ring sits 2 % of the height under the ground so the two never fight over pixels.
    /// Texture coordinates run across it from above (0..1 over the diameter), like the ground's.
    /// </summary>
    public static Mesh Mound(int segments, int rings)
    {
        segments = Math.Max(8, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        const float sink = 0.02f;
        for (int r = 0; r <= rings; r++)
        {
            float d = (float)r / rings;
            float y = (1f + sink) * 0.5f * (1f + MathF.Cos(MathF.PI * d)) - sink;
            // d/dd of the height: the slope outward.
            float slope = -(1f + sink) * 0.5f * MathF.PI * MathF.Sin(MathF.PI * d);
            for (int i = 0; i <= segments; i++)
            {
                float angle = MathF.Tau * i / segments;
                var radial = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                var n = Vector3.Normalize(-radial * slope + Vector3.UnitY);
                var p = radial * d + Vector3.UnitY * y;
                b.Add(p, n, new Vector2(0.5f + 0.5f * p.X, 0.5f + 0.5f * p.Z));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = r * row + i, c = (r + 1) * row + i;
                b.Quad(a, c, c + 1, a + 1);
            }
        return b.Build("Mound");
    }

    /// <summary>
    /// Houses and towers along an arc at <paramref name="radius"/>: sub-mesh 0 the walls and roofs, sub-mesh 1 the lit
    /// windows (<paramref name="litShare"/> of a 3.5 m grid on each front), set a little in front of the wall.
    /// </summary>
    public static Mesh Skyline(float radius, float fromHeading, float toHeading, int count, float minWidth, float maxWidth,
        float minHeight, float maxHeight, float litShare, int seed)
    {
        var rng = new Random(seed);
        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        count = Math.Max(1, count);
        for (int k = 0; k < count; k++)
        {
            float heading = fromHeading + (toHeading - fromHeading) * (k + 0.5f + 0.6f * ((float)rng.NextDouble() - 0.5f)) / count;
            float width = Lerp(minWidth, maxWidth, (float)rng.NextDouble());
            // A few towers stand out over the houses.
            float tall = rng.NextDouble() < 0.18 ? 1f : 0.45f * (float)rng.NextDouble();
            float height = Lerp(minHeight, maxHeight, tall);
            float depthOut = Lerp(8f, 20f, (float)rng.NextDouble());
            float dist = radius + Lerp(-40f, 40f, (float)rng.NextDouble());
            var outward = Along(heading);
            var side = new Vector3(outward.Z, 0f, -outward.X);
            var front = outward * dist;
            Box(walls, front, side, outward, width, height, depthOut);
            // Windows: one per 3.5 m storey and bay, most dark.
            int bays = Math.Max(1, (int)(width / 3.5f)), storeys = Math.Max(1, (int)((height - 2f) / 3.5f));
            for (int s = 0; s < storeys; s++)
                for (int w = 0; w < bays; w++)
                {
                    if (rng.NextDouble() >= litShare) continue;
                    float x = -width / 2f + (w + 0.5f) * width / bays, y = 2f + (s + 0.5f) * (height - 2f) / storeys;
                    var c = front - outward * 0.3f + side * x + Vector3.UnitY * y;
                    FacingQuad(windows, c, side * 0.8f, Vector3.UnitY * 0.65f, -outward);
                }
        }
        if (windows.TriangleCount == 0) FacingQuad(windows, Along(fromHeading) * radius, Vector3.UnitX * 0.01f, Vector3.UnitY * 0.01f, -Along(fromHeading));
        return MeshFactory.Compose("Skyline", (walls.Build("Walls"), Matrix4x4.Identity), (windows.Build("Windows"), Matrix4x4.Identity));
    }

    /// <summary>
    /// Firs in a band from <paramref name="radius"/> to <paramref name="radius"/> + <paramref name="band"/> along an
    /// arc: two stacked cones each, for the ragged top of a forest's edge.
    /// </summary>
    public static Mesh Trees(float radius, float band, float fromHeading, float toHeading, int count, float minHeight, float maxHeight, int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        for (int k = 0; k < count; k++)
        {
            float heading = Lerp(fromHeading, toHeading, (float)rng.NextDouble());
            float dist = radius + band * (float)rng.NextDouble();
            float h = Lerp(minHeight, maxHeight, (float)rng.NextDouble());
            var foot = Along(heading) * dist;
            Cone(b, foot + Vector3.UnitY * (0.15f * h), 0.22f * h, 0.55f * h, 7);
            Cone(b, foot + Vector3.UnitY * (0.45f * h), 0.15f * h, 0.55f * h, 7);
        }
        return b.Build("Trees");
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A box standing on the ground whose front face (toward the centre) is centred on <paramref name="front"/>.</summary>
    private static void Box(MeshBuilder b, Vector3 front, Vector3 side, Vector3 outward, float width, float height, float depth)
    {
        var hw = side * (width / 2f);
        var up = Vector3.UnitY * height;
        var back = outward * depth;
        var f0 = front - hw; var f1 = front + hw;
        Face(b, f0, f1, f1 + up, f0 + up, -outward, width, height);
        Face(b, f1, f1 + back, f1 + back + up, f1 + up, side, depth, height);
        Face(b, f0 + back, f0, f0 + up, f0 + back + up, -side, depth, height);
        Face(b, f0 + up, f1 + up, f1 + back + up, f0 + back + up, Vector3.UnitY, width, depth);
    }

    private static void Face(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 normal, float u, float v)
    {
        int i0 = b.Add(a, normal, new Vector2(0, 0));
        int i1 = b.Add(c, normal, new Vector2(u / 10f, 0));
        int i2 = b.Add(d, normal, new Vector2(u / 10f, v / 10f));
        int i3 = b.Add(e, normal, new Vector2(0, v / 10f));
        b.Quad(i0, i1, i2, i3);
    }

    private static void FacingQuad(MeshBuilder b, Vector3 centre, Vector3 halfSide, Vector3 halfUp, Vector3 normal) =>
        Face(b, centre - halfSide - halfUp, centre + halfSide - halfUp, centre + halfSide + halfUp, centre - halfSide + halfUp, normal, 1f, 1f);

    private static void Cone(MeshBuilder b, Vector3 foot, float r, float h, int segments)
    {
        int tip = -1;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 * h + Vector3.UnitY * r);
            var n1 = Vector3.Normalize(d1 * h + Vector3.UnitY * r);
            int v0 = b.Add(foot + d0 * r, n0, new Vector2(i / (float)segments, 0));
            int v1 = b.Add(foot + d1 * r, n1, new Vector2((i + 1f) / segments, 0));
            tip = b.Add(foot + Vector3.UnitY * h, Vector3.Normalize(n0 + n1), new Vector2((i + 0.5f) / segments, 1));
            b.Triangle(v0, v1, tip);
        }
    }
}
