/*
 * Checks how JSON descriptions become meshes: the size of each basic shape, the joining of
 * transformed parts, and the report for a faulty description. Descriptions are either parsed
 * directly or written under a temporary root that the loader reads through a ResourceStore. Store
 * and loader share one log with a capturing sink, so a test can check the returned mesh together
 * with what was logged. The last test leaves the temporary root aside and loads the game's own
 * content through StandardAssets.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Resources;
using Skyburst.Engine.UI;

namespace Skyburst.Game.Tests.Content;

public sealed class ProceduralMeshLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, and files named
    /// "bad" in different rows cannot meet.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("skyburst-meshes-").FullName;
    private readonly CaptureLogSink _sink = new();
    private readonly Log _log = new();
    private readonly ProceduralMeshLoader _loader;

    public ProceduralMeshLoaderTests()
    {
        _log.AddSink(_sink);
        Directory.CreateDirectory(Path.Combine(_root, "meshes"));
        _loader = new ProceduralMeshLoader(new ResourceStore(_root, _log), _log);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "meshes", name + ".json"), json);

    /// <summary>
    /// Without sub the box covers the whole mesh. With it, the sub-mesh's indices pick their points
    /// from the shared vertex array. Aggregate throws on an empty sequence, so a mesh or sub-mesh
    /// without points fails the test.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Mesh m, int sub = -1)
    {
        var points = sub < 0 ? m.Vertices : m.SubMeshes[sub].Select(i => m.Vertices[i]).ToArray();
        return (points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));
    }

    /// <summary>
    /// Allows a distance of 0.001, since sines and cosines in floats do not land exactly on the
    /// expected corners.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");

    /// <summary>
    /// The six numbers are the minimum and maximum corners. Shapes are centred on the origin except
    /// the cone, which stands on y = 0. Round shapes use segment counts divisible by four, so that
    /// points fall on both the x and z axes; six segments starting on x would reach only 0.866 of
    /// the radius along z.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "box", "size": [1, 2, 4] }""", -0.5f, -1f, -2f, 0.5f, 1f, 2f)]
    [InlineData("""{ "kind": "box", "size": 2 }""", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("""{ "kind": "cylinder", "radius": 0.04, "height": 0.6, "segments": 16 }""", -0.04f, -0.3f, -0.04f, 0.04f, 0.3f, 0.04f)]
    [InlineData("""{ "kind": "cone", "radius": 0.5, "height": 2, "segments": 4 }""", -0.5f, 0f, -0.5f, 0.5f, 2f, 0.5f)]
    [InlineData("""{ "kind": "sphere", "radius": 3, "segments": 8, "rings": 4 }""", -3f, -3f, -3f, 3f, 3f, 3f)]
    [InlineData("""{ "kind": "plane", "width": 8, "depth": 2, "divisions": 2 }""", -4f, 0f, -1f, 4f, 0f, 1f)]
    [InlineData("""{ "kind": "quad", "width": 2, "height": 1 }""", -1f, -0.5f, 0f, 1f, 0.5f, 0f)]
    public void EachKindIsBuiltToItsSize(string json, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var (min, max) = Bounds(_loader.Parse("m", json));
        Near(new Vector3(x0, y0, z0), min);
        Near(new Vector3(x1, y1, z1), max);
    }

    [Fact]
    public void PartsArePlacedScaledTurnedAndMovedIntoOneSubMeshEach()
    {
        Write("post", """{ "kind": "box", "size": [1, 1, 1] }""");
        // The description also holds a comment line and a trailing comma, both of which the parser
        // has to accept, and names the same part file once without and once with its extension.
        Write("pair", """
            // a file of its own, used twice
            { "parts": [
                { "mesh": "meshes/post", "scale": [2, 1, 1], "euler": [0, 90, 0], "position": [0, 0.5, 10] },
                { "mesh": { "kind": "cylinder", "radius": 0.5, "height": 1 }, "position": [3, 0, 0] },
                { "mesh": "meshes/post.json" },
            ] }
            """);
        var mesh = _loader.Load("meshes/pair");
        Assert.NotNull(mesh);
        Assert.Equal(3, mesh.SubMeshes.Length);
        // Scaled along x first, then turned a quarter about y: the long side lies along z.
        var (min, max) = Bounds(mesh, 0);
        // The half sizes 0.5, 0.5, 0.5 become 1, 0.5, 0.5 by the scale and 0.5, 0.5, 1 by the
        // turn; moving by (0, 0.5, 10) gives y from 0 to 1 and z from 9 to 11.
        Near(new Vector3(-0.5f, 0f, 9f), min);
        Near(new Vector3(0.5f, 1f, 11f), max);
        Near(new Vector3(2.5f, -0.5f, -0.5f), Bounds(mesh, 1).Min);
        // A second load returns the same instance, so callers share one mesh and a change made to
        // it would reach them all.
        Assert.Same(mesh, _loader.Load("meshes/pair"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Each reason is matched as the start of the message after the mesh's name. Parts are counted
    /// from 0, and the cycle row works because the file under test is itself called "bad". The
    /// cut-off JSON has an empty reason, which leaves the parser's wording open.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "torus" }""", "unknown kind \"torus\"")]
    [InlineData("""{ "kind": "cylinder", "radius": -1 }""", "\"radius\" must be a positive number")]
    [InlineData("""{ "kind": "sphere", "segments": 2 }""", "\"segments\" must be a whole number of at least 3")]
    [InlineData("""{ "parts": [ { "mesh": { "kind": "box" } }, { "mesh": { "kind": "box" }, "position": [0, 1] } ] }""", "part 1: \"position\" must be [x, y, z]")]
    [InlineData("""{ "parts": [ { "mesh": { "kind": "cone", "height": 0 } } ] }""", "part 0: \"height\" must be a positive number")]
    [InlineData("""{ "parts": [ { "mesh": "meshes/nowhere" } ] }""", "part \"meshes/nowhere\" not found")]
    [InlineData("""{ "parts": [ { "mesh": "meshes/bad" } ] }""", "part cycle: meshes/bad -> meshes/bad")]
    [InlineData("""{ "parts": [] }""", "\"parts\" must be a non-empty list")]
    [InlineData("""{ "kind": "box", """, "")]
    public void AFaultyFileGivesNoMeshAndOneLineWithTheReason(string json, string reason)
    {
        Write("bad", json);
        Assert.Null(_loader.Load("meshes/bad"));
        // The failure is remembered: the second load gives null again without adding a second line
        // to the log.
        Assert.Null(_loader.Load("meshes/bad"));
        var line = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Mesh \"meshes/bad\": " + reason, line.Message);
    }

    [Fact]
    public void StandardAssetsLoadEveryKindTheContentUses()
    {
        var resources = new ResourceStore(MainScene.ContentRoot, _log);
        var assets = new AssetDatabase();
        StandardAssets.Register(assets, resources, _log);
        Assert.NotNull(assets.Load<AudioClip>("sounds/fuse_hiss"));
        Assert.Equal(3, assets.Load<Mesh>("meshes/rocket")?.SubMeshes.Length);
        Assert.NotNull(assets.Load<Font>(Font.DefaultPath));
        Assert.NotNull(assets.Load<AnimationController>("My/Animations/Controller/ButtonScale"));
        Assert.Null(assets.Load<Mesh>("meshes/none"));
        // Only the missing mesh may log an error, so this also proves that the four loads before
        // it raised none.
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);
    }
}
