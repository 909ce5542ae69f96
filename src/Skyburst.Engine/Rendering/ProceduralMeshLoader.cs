/*
 * Turns JSON mesh descriptions into meshes and keeps the results by path. Load answers from the
 * cache or calls LoadFile, which reads the text and hands it through Parse to Build; Build makes a
 * primitive or calls Compose, which goes back to Load for referenced files and to Build for inline
 * parts. The stack in _building follows this recursion: it detects cycles, limits depth and tells
 * Load whether it is the outermost call. Faults travel up as exceptions until that outermost Load
 * logs them and returns null.
 */
using System.Numerics;
using System.Text.Json;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Resources;
using EngineRotation = Skyburst.Engine.Mathematics.Rotation;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// Builds meshes from small JSON descriptions ("meshes/rocket"): one primitive
/// (<c>{ "kind": "cylinder", "radius": 0.04, "height": 0.6, "segments": 16 }</c>; kinds box, cylinder, cone, sphere,
/// plane, quad, and the scenery of <see cref="SceneryMeshes"/>: hills, mound, skyline, trees) or <c>"parts"</c>, each a primitive or another mesh file placed by position, Euler angles and scale,
/// composed into one mesh with a sub-mesh (one material) per part. Each file is built once and shared.
/// </summary>
internal sealed class ProceduralMeshLoader
{
    /// <summary>
    /// Lets description files contain comments and trailing commas, which the JSON parser otherwise
    /// rejects.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ResourceStore _resources;
    private readonly Log _log;
    /// <summary>
    /// A null value records a failed build, so asking for that path again neither rereads the file
    /// nor logs a second time.
    /// </summary>
    private readonly Dictionary<string, Mesh?> _meshes = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths being built now, outermost first; empty whenever no file is loading.
    /// </summary>
    private readonly List<string> _building = new();

    public ProceduralMeshLoader(ResourceStore resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>The mesh described at <paramref name="path"/>; null (with one error line) when it is missing or malformed.</summary>
    public Mesh? Load(string path)
    {
        // With the extension removed, "meshes/rocket.json" and "meshes/rocket" share one cache
        // entry and count as the same file in the cycle check.
        path = StripExtension(path);
        if (_meshes.TryGetValue(path, out var known)) return known;
        Mesh? mesh = null;
        // By the time the catch body runs, LoadFile has taken its own path off the stack, so an
        // empty stack means no other file is waiting for this one.
        try { mesh = LoadFile(path); }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            // Only the outermost file reports, so a fault deep in a part is one line naming the whole chain.
            if (_building.Count == 0) _log.Error($"Mesh \"{path}\": {e.Message}");
            else throw;
        }
        // A nested failure is rethrown before this point and is not cached; only the outermost
        // path is stored as null.
        _meshes[path] = mesh;
        return mesh;
    }

    /// <summary>Builds a mesh from a JSON text; throws <see cref="FormatException"/> or <see cref="JsonException"/> with the reason.</summary>
    public Mesh Parse(string name, string json)
    {
        // The document can be disposed on return because the finished mesh holds no reference to
        // its elements.
        using var doc = JsonDocument.Parse(json, JsonOptions);
        return Build(name, doc.RootElement);
    }

    private Mesh LoadFile(string path)
    {
        // The message starts at the repeated file: if top uses a, a uses b and b uses a, it reads
        // "a -> b -> a" and leaves top out.
        if (_building.Contains(path))
            throw new FormatException($"part cycle: {string.Join(" -> ", _building.Skip(_building.IndexOf(path)))} -> {path}");
        // Only files count toward this depth. Inline parts stay in one document, where the
        // parser's default limit on nesting bounds them.
        if (_building.Count >= Limits.NestingDepth)
            throw new FormatException($"parts nested more than {Limits.NestingDepth} files deep ({_building[0]} -> … -> {path})");
        var text = _resources.Exists(path) ? _resources.LoadText(path) : null;
        if (text is null) throw new FormatException(_building.Count == 0 ? "not found" : $"part \"{path}\" not found");
        // Pushed only after the checks passed, and popped in the finally even when parsing throws;
        // otherwise a later load of this path would be reported as a cycle.
        _building.Add(path);
        try { return Parse(Path.GetFileName(path), text); }
        finally { _building.RemoveAt(_building.Count - 1); }
    }

    private Mesh Build(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a mesh is a JSON object");
        // "parts" takes precedence: a "kind" beside it is ignored.
        if (e.TryGetProperty("parts", out var parts)) return Compose(name, parts);
        if (!e.TryGetProperty("kind", out var kindEl) || kindEl.ValueKind != JsonValueKind.String)
            throw new FormatException("a mesh needs a \"kind\" or \"parts\"");
        var kind = kindEl.GetString()!;
        // Read before the kind is examined, so an out-of-range "segments" is refused even for a
        // box, which does not use it. Hills reads the key again with its own default and a higher
        // minimum.
        int segments = Size(e, "segments", 24, 3, Limits.MeshDivisions);
        return kind switch
        {
            "box" => MeshFactory.Box(Size(e)),
            "cylinder" => MeshFactory.Cylinder(Positive(e, "radius", 0.5f), Positive(e, "height", 2f), segments),
            "cone" => MeshFactory.Cone(Positive(e, "radius", 0.5f), Positive(e, "height", 1f), segments),
            "sphere" => MeshFactory.Sphere(Positive(e, "radius", 0.5f), segments, Size(e, "rings", 16, 2, Limits.MeshDivisions)),
            "plane" => MeshFactory.Plane(Positive(e, "width", 10f), Positive(e, "depth", 10f), Size(e, "divisions", 10, 1, Limits.MeshDivisions)),
            "quad" => MeshFactory.Quad(Positive(e, "width", 1f), Positive(e, "height", 1f)),
            "hills" => SceneryMeshes.Hills(Positive(e, "radius", 1500f), Positive(e, "minHeight", 80f), Positive(e, "maxHeight", 200f),
                Positive(e, "depth", 300f), Size(e, "segments", 128, 8, Limits.MeshDivisions), Int(e, "seed", 1, 0)),
            "skyline" => SceneryMeshes.Skyline(Positive(e, "radius", 900f), Number(e, "from", -30f), Number(e, "to", 30f), Size(e, "count", 40, 1, Limits.MeshPieces),
                Positive(e, "minWidth", 10f), Positive(e, "maxWidth", 30f), Positive(e, "minHeight", 12f), Positive(e, "maxHeight", 60f),
                Math.Clamp(Number(e, "lit", 0.3f), 0f, 1f), Int(e, "seed", 1, 0)),
            "mound" => SceneryMeshes.Mound(segments, Size(e, "rings", 12, 2, Limits.MeshDivisions)),
            "trees" => SceneryMeshes.Trees(Positive(e, "radius", 400f), Positive(e, "band", 60f), Number(e, "from", 0f), Number(e, "to", 360f),
                Size(e, "count", 200, 1, Limits.MeshPieces), Positive(e, "minHeight", 8f), Positive(e, "maxHeight", 16f), Int(e, "seed", 1, 0)),
            _ => throw new FormatException($"unknown kind \"{kind}\" (box, cylinder, cone, sphere, plane, quad, hills, mound, skyline, trees)"),
        };
    }

    private Mesh Compose(string name, JsonElement parts)
    {
        // An empty list is refused here, so a composed mesh has at least one sub-mesh.
        if (parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
            throw new FormatException("\"parts\" must be a non-empty list");
        var placed = new List<(Mesh, Matrix4x4)>();
        int index = 0;
        foreach (var part in parts.EnumerateArray())
        {
            if (part.ValueKind != JsonValueKind.Object || !part.TryGetProperty("mesh", out var m))
                throw new FormatException($"part {index}: needs a \"mesh\"");
            // A referenced file reports its own faults; this file's faults name the part.
            var mesh = m.ValueKind == JsonValueKind.String
                ? Load(m.GetString()!) ?? throw new FormatException($"part {index}: \"{m.GetString()}\" could not be built")
                : null;
            // The Load above stays outside this try, so a fault from a referenced file keeps its
            // own wording. Its null case arises when the part is already cached as failed, or when
            // Parse was called directly and the nested Load logged the fault itself.
            try
            {
                // An inline description is built in place and named after its position, such as
                // "rocket.0"; it does not enter the cache.
                mesh ??= Build(name + "." + index, m);
                var scale = Vec(part, "scale", Vector3.One);
                var rotation = EngineRotation.FromEuler(Vec(part, "euler", Vector3.Zero));
                var position = Vec(part, "position", Vector3.Zero);
                // Row vectors: scale first, then turn, then move.
                placed.Add((mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position)));
            }
            catch (FormatException ex) when (!ex.Message.StartsWith("part ", StringComparison.Ordinal))
            {
                // Indices count from 0: a zero radius in the second part reads: part 1: "radius"
                // must be a positive number. Messages that already begin with "part " pass
                // through, so a fault in nested inline parts keeps the innermost index.
                throw new FormatException($"part {index}: {ex.Message}");
            }
            index++;
        }
        // Summed as long so that many large parts cannot overflow the count, and checked before
        // Compose copies any vertices. A mesh used twice counts twice.
        long vertices = placed.Sum(p => (long)p.Item1.Vertices.Length);
        if (vertices > Limits.MeshVertices)
            throw new FormatException($"its parts have {vertices} vertices together; a mesh may have at most {Limits.MeshVertices}");
        return MeshFactory.Compose(name, placed.ToArray());
    }

    private static Vector3 Size(JsonElement e)
    {
        if (!e.TryGetProperty("size", out var s)) return Vector3.One;
        // A single number means a cube: 2 gives (2, 2, 2). A missing size gives the unit cube.
        if (s.ValueKind == JsonValueKind.Number) return new Vector3(PositiveValue(s, "size"));
        var v = Vec(e, "size", Vector3.One);
        // Vec accepts zero and negative components, since positions and angles need them, so a
        // size is checked separately.
        if (v.X <= 0 || v.Y <= 0 || v.Z <= 0) throw new FormatException("\"size\" must be positive");
        return v;
    }

    private static float Positive(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) ? PositiveValue(v, key) : fallback;

    private static float Number(JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // The kind is tested first because GetSingle throws a different exception on anything but
        // a number. The finite test catches values too large for a float, such as 1e50, which are
        // read as infinity.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new FormatException($"\"{key}\" must be a number");
        return v.GetSingle();
    }

    private static float PositiveValue(JsonElement v, string key)
    {
        // Zero is refused as well, which keeps the divisions by height and radius in MeshFactory
        // valid.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()) || v.GetSingle() <= 0f)
            throw new FormatException($"\"{key}\" must be a positive number");
        return v.GetSingle();
    }

    private static int Int(JsonElement e, string key, int fallback, int min)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // TryGetInt32 fails on fractions such as 16.5 and on values beyond the int range, so both
        // get this message.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || i < min)
            throw new FormatException($"\"{key}\" must be a whole number of at least {min}");
        return i;
    }

    /// <summary>A whole number that sizes the mesh (segments, rings, divisions, pieces), within its cap.</summary>
    private static int Size(JsonElement e, string key, int fallback, int min, int max)
    {
        // Int has already enforced the minimum, leaving only the cap to check; it keeps a short
        // file from asking for an enormous mesh.
        int i = Int(e, key, fallback, min);
        if (i > max) throw new FormatException($"\"{key}\" must be a whole number from {min} to {max}");
        return i;
    }

    private static Vector3 Vec(JsonElement e, string key, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // The length and every element are checked first, so the reads below cannot meet a missing
        // or non-numeric entry.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new FormatException($"\"{key}\" must be [x, y, z]");
        var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(a[0], a[1], a[2]);
    }

    private static string StripExtension(string path) =>
        path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? path[..^5] : path;
}
