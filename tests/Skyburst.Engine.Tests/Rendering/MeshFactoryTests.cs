/*
 * Checks the geometry of generated meshes: which way triangles and normals face, how many indices
 * and vertices there are, and how parts are joined. Make builds a sample shape by name, and
 * AssertOutwardClockwise compares each triangle of a submesh with a reference point that must lie
 * behind its faces. Closed solids use a point inside them; open surfaces use a point on their
 * hidden side.
 */
using System.Numerics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Only closed shapes belong here, since the test using this list takes a point inside the
    /// mesh. The plane and quad have a test with points of their own.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "cylinder", "cone", "sphere" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshFactory.Box(new Vector3(1, 2, 3)),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        "cone" => MeshFactory.Cone(0.5f, 1f, 12),
        "sphere" => MeshFactory.Sphere(1f, 12, 8),
        "plane" => MeshFactory.Plane(4, 4, 3),
        "quad" => MeshFactory.Quad(2, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Front faces are clockwise seen from outside in left-handed axes: (b − a) × (c − a) points outward.</summary>
    private static void AssertOutwardClockwise(Mesh mesh, int[] triangles, Vector3 inside)
    {
        // An empty list would pass the loop without checking anything.
        Assert.NotEmpty(triangles);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[triangles[t]], mesh.Vertices[triangles[t + 1]], mesh.Vertices[triangles[t + 2]]);
            var centre = (a + b + c) / 3;
            var cross = Vector3.Cross(b - a, c - a);
            // The comparison is strict, so a triangle without area fails too: its cross product is
            // zero.
            Assert.True(Vector3.Dot(cross, centre - inside) > 0, $"{mesh.Name} triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[triangles[t]], centre - inside) > 0, $"{mesh.Name} normal at triangle {t / 3} points inward");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsFaceOutwardWithUnitNormals(string kind)
    {
        var mesh = Make(kind);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        // The cone's reference point is a little way up its axis. A point lying in the plane of
        // its base would give a dot product of zero for the base's triangles and fail them.
        AssertOutwardClockwise(mesh, mesh.SubMeshes[0], kind == "cone" ? new Vector3(0, 0.25f, 0) : Vector3.Zero);
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCameraLookingAlongZ()
    {
        var plane = Make("plane");
        AssertOutwardClockwise(plane, plane.SubMeshes[0], new Vector3(0, -1, 0));
        // Three divisions each way make 9 cells, each of 2 triangles with 3 indices: 54.
        Assert.Equal(2 * 9 * 3, plane.SubMeshes[0].Length);
        var quad = Make("quad");
        // The point at +z lies behind the quad, so its front faces -z, towards a viewer looking
        // along +z.
        AssertOutwardClockwise(quad, quad.SubMeshes[0], new Vector3(0, 0, 1));
    }

    [Fact]
    public void AMoundRisesFromJustUnderTheGroundWithoutACreaseAtItsFootOrCrest()
    {
        var mound = SceneryMeshes.Mound(24, 10);
        AssertOutwardClockwise(mound, mound.SubMeshes[0], new Vector3(0, -1, 0));
        Assert.All(mound.Normals, n => Assert.Equal(1f, n.Length(), 4));
        // Picks the vertices at the rim by their horizontal distance from the axis, which is about
        // 1 there. The 25 expected are one more than the 24 passed to Mound, as when a ring
        // repeats its first vertex to close.
        var foot = mound.Vertices.Select((v, i) => (v, n: mound.Normals[i])).Where(p => new Vector2(p.v.X, p.v.Z).Length() > 0.999f).ToList();
        Assert.Equal(25, foot.Count);
        // The foot lies just under the ground and slopes like it: the ground and the mound meet without a visible line.
        Assert.All(foot, p => Assert.InRange(p.v.Y, -0.05f, -0.001f));
        Assert.All(foot, p => Assert.True(p.n.Y > 0.9999f, $"the foot's normal {p.n} is not the ground's"));
        Assert.Equal(1f, mound.Vertices.Max(v => v.Y), 4);
        // A normal with Y above 0.9999 leans less than about 0.8° from vertical, so the top is
        // rounded and not a peak.
        var crest = Enumerable.Range(0, mound.Vertices.Length).Where(i => mound.Vertices[i].Y > 0.9999f).ToList();
        Assert.NotEmpty(crest);
        Assert.All(crest, i => Assert.True(mound.Normals[i].Y > 0.9999f, "the crest is pointed"));
    }

    [Fact]
    public void ComposeKeepsOnePartPerSubMeshAndFixesWindingUnderAMirror()
    {
        var box = MeshFactory.Box(1f);
        // Mirrors x and then moves by 5, so x becomes 5 - x. A mirror reverses the winding of
        // triangles, and Compose must swap it back or the second box would face inward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var mesh = MeshFactory.Compose("pair", (box, Matrix4x4.Identity), (box, mirrored));
        Assert.Equal(2, mesh.SubMeshes.Length);
        Assert.Equal(box.Vertices.Length * 2, mesh.Vertices.Length);
        // The second part's indices are shifted by the first part's vertex count: with n vertices
        // per box they run from n to 2n - 1.
        Assert.All(mesh.SubMeshes[1], i => Assert.InRange(i, box.Vertices.Length, mesh.Vertices.Length - 1));
        AssertOutwardClockwise(mesh, mesh.SubMeshes[0], Vector3.Zero);
        AssertOutwardClockwise(mesh, mesh.SubMeshes[1], new Vector3(5, 0, 0));
    }
}
