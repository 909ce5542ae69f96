using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// Opaque mesh parts that have stood still for a while are drawn merged: the parts of one look (same colour,
/// emission, texture and shading) are baked at their world poses into shared buffers, and each buffer is one draw
/// call. Software OpenGL pays a lot per draw call, so a field of articles that stand in view costs a few calls instead
/// of one per part. A part leaves its buffer (which is baked again) when it moves, changes look or mesh, or is not
/// drawn in a frame; nothing is baked again while the field stands still. Each world drawn keeps its own buffers and
/// frame count (<see cref="WorldStates{T}"/>).
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a part must keep its pose and look before it joins a buffer.</summary>
    public const int StillFrames = 30;

    /// <summary>Triangle corners baked into one buffer at most, so baking one again after a change stays cheap.</summary>
    public const int MaxVertices = 24_000;

    /// <summary>What a part looks like: parts that agree on all of it can share a draw call.</summary>
    internal readonly record struct Look(Color Color, Color Emission, Texture? Texture, int TextureVersion, Vector2 Offset, Vector2 Scale, MaterialKind Kind)
    {
        public static Look Of(Material? m) => m is null
            ? new Look(new Color(0.8f, 0.8f, 0.8f), Color.Black, null, 0, Vector2.Zero, Vector2.One, MaterialKind.Lit)
            : new Look(m.MainColor, m.Emission, m.MainTexture, m.MainTexture?.Version ?? 0, m.TextureOffset, m.TextureScale, m.Kind);

        public bool Batchable => Kind is MaterialKind.Lit or MaterialKind.Unlit;

        /// <summary>Writes the look into <paramref name="m"/> (a scratch material the draw reads).</summary>
        public void Into(Material m)
        {
            m.MainColor = Color;
            m.Emission = Emission;
            m.MainTexture = Texture;
            m.TextureOffset = Offset;
            m.TextureScale = Scale;
            m.Kind = Kind;
        }
    }

    internal sealed class Entry
    {
        public Mesh? Mesh;
        public Matrix4x4 Model;
        public Look[] Looks = [];
        public Batch?[] Batches = [];
        public int Still;
        public int SeenFrame;
    }

    internal sealed class Batch
    {
        public Look Look;
        public readonly List<(Entry Entry, int Part)> Members = new();
        public int Vertices;
        public bool Dirty;
        public RlMesh Gpu;
        public bool Uploaded;
    }

    /// <summary>One world's buffers and the frames it has been drawn in.</summary>
    private sealed class WorldState
    {
        public readonly Dictionary<MeshRenderer, Entry> Entries = new();
        public readonly Dictionary<Look, List<Batch>> ByLook = new();
        public readonly List<Batch> Drawn = new();
        public int Frame;
    }

    private readonly WorldStates<WorldState> _worlds = new(Unload);
    private readonly List<MeshRenderer> _gone = new();
    private WorldState _current = new();

    /// <summary>The buffers to draw this frame (each holds at least one part).</summary>
    public IReadOnlyList<Batch> Batches => _current.Drawn;

    /// <summary>Parts drawn through a buffer in the last frame.</summary>
    public int BatchedParts { get; private set; }

    /// <summary>After <see cref="EndCollect"/>: some renderer was new, moved, changed its look or mesh, or was not drawn again.</summary>
    public bool Changed { get; private set; }

    /// <summary>Starts collecting a frame of <paramref name="world"/>.</summary>
    public void BeginFrame(World world)
    {
        var state = _current = _worlds.Begin(world);
        state.Frame++;
        BatchedParts = 0;
        Changed = false;
    }

    /// <summary>
    /// Notes that <paramref name="r"/> is drawn this frame at <paramref name="model"/> (world, row-vector form, engine
    /// axes); returns the sub-meshes a buffer draws, one bit each (the caller leaves those out).
    /// </summary>
    public ulong Take(MeshRenderer r, Mesh mesh, in Matrix4x4 model)
    {
        var state = _current;
        int frame = state.Frame;
        if (!state.Entries.TryGetValue(r, out var e))
        {
            e = new Entry();
            state.Entries.Add(r, e);
        }
        int parts = mesh.SubMeshes.Length;
        bool changed = e.SeenFrame != frame - 1 || !ReferenceEquals(e.Mesh, mesh) || e.Model != model || e.Looks.Length != parts;
        var mats = r.SharedMaterials;
        if (!changed)
            for (int s = 0; s < parts; s++)
                if (e.Looks[s] != Look.Of(MaterialOf(mats, s))) { changed = true; break; }
        e.SeenFrame = frame;
        if (changed)
        {
            Changed = true;
            Leave(state, e);
            e.Mesh = mesh;
            e.Model = model;
            if (e.Looks.Length != parts)
            {
                e.Looks = new Look[parts];
                e.Batches = new Batch?[parts];
            }
            for (int s = 0; s < parts; s++) e.Looks[s] = Look.Of(MaterialOf(mats, s));
            e.Still = 0;
        }
        else if (e.Still < StillFrames) e.Still++;
        ulong batched = 0;
        for (int s = 0; s < parts && s < 64; s++)
        {
            // A part bigger than a buffer is a draw call of its own anyway (and a buffer's indices are 16-bit).
            int corners = mesh.SubMeshes[s].Length / 3 * 3;
            if (e.Batches[s] is null && e.Still >= StillFrames && e.Looks[s].Batchable && corners <= MaxVertices) Join(state, e, s, corners);
            if (e.Batches[s] is null) continue;
            batched |= 1UL << s;
            BatchedParts++;
        }
        return batched;
    }

    /// <summary>Whether <paramref name="r"/>, taken this frame, has kept its pose, mesh and look for <see cref="StillFrames"/> frames.</summary>
    public bool StoodStill(MeshRenderer r) => _current.Entries.TryGetValue(r, out var e) && e.Still >= StillFrames;

    private static Material? MaterialOf(List<Material> mats, int part) => mats.Count == 0 ? null : mats[Math.Min(part, mats.Count - 1)];

    private static void Join(WorldState state, Entry e, int part, int vertices)
    {
        var look = e.Looks[part];
        if (!state.ByLook.TryGetValue(look, out var list))
        {
            list = new List<Batch>();
            state.ByLook.Add(look, list);
        }
        Batch? batch = null;
        foreach (var b in list)
            if (b.Vertices + vertices <= MaxVertices) { batch = b; break; }
        if (batch is null)
        {
            batch = new Batch { Look = look };
            list.Add(batch);
        }
        if (batch.Members.Count == 0) state.Drawn.Add(batch);
        batch.Members.Add((e, part));
        batch.Vertices += vertices;
        batch.Dirty = true;
        e.Batches[part] = batch;
    }

    private static void Leave(WorldState state, Entry e)
    {
        for (int s = 0; s < e.Batches.Length; s++)
        {
            var b = e.Batches[s];
            if (b is null) continue;
            e.Batches[s] = null;
            int at = b.Members.IndexOf((e, s));
            if (at >= 0) b.Members.RemoveAt(at);
            b.Vertices -= e.Mesh!.SubMeshes[s].Length / 3 * 3;
            b.Dirty = true;
            if (b.Members.Count == 0) state.Drawn.Remove(b);
        }
    }

    /// <summary>After the frame's <see cref="Take"/> calls: renderers not drawn this frame leave their buffers; changed buffers are baked.</summary>
    public void EndCollect()
    {
        var state = _current;
        foreach (var (r, e) in state.Entries)
        {
            if (e.SeenFrame == state.Frame) continue;
            if (e.SeenFrame == state.Frame - 1) Changed = true;
            Leave(state, e);
            e.Still = 0;
            // Forgotten after a while unseen (destroyed, disabled or hidden for long).
            if (state.Frame - e.SeenFrame > 600) _gone.Add(r);
        }
        foreach (var r in _gone) state.Entries.Remove(r);
        _gone.Clear();
        foreach (var b in state.Drawn)
            if (b.Dirty) Bake(b);
    }

    // Where each of a part's source vertices went in the buffer being baked (-1: not yet written).
    [ThreadStatic] private static int[]? _remap;

    /// <summary>
    /// Writes the buffer's parts at their world poses, each source vertex once per part with 16-bit indices (the
    /// software rasteriser then shades a shared corner once, not once per triangle).
    /// </summary>
    private static unsafe void Bake(Batch b)
    {
        b.Dirty = false;
        if (b.Uploaded) Raylib.UnloadMesh(b.Gpu);
        b.Uploaded = false;
        if (b.Vertices <= 0) return;
        int unique = 0;
        foreach (var (e, part) in b.Members) unique += Math.Min(e.Mesh!.Vertices.Length, e.Mesh.SubMeshes[part].Length / 3 * 3);
        var m = new RlMesh(unique, b.Vertices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        int w = 0, wi = 0;
        foreach (var (e, part) in b.Members)
        {
            var mesh = e.Mesh!;
            var indices = mesh.SubMeshes[part];
            var gl = GlSpace.ToGl(e.Model);
            Matrix4x4.Invert(gl, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool hasUv = mesh.Uvs.Length == mesh.Vertices.Length;
            bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
            if (_remap is null || _remap.Length < mesh.Vertices.Length) _remap = new int[Math.Max(mesh.Vertices.Length, 1024)];
            var remap = _remap;
            Array.Fill(remap, -1, 0, mesh.Vertices.Length);
            int count = indices.Length / 3 * 3;
            for (int t = 0; t < count; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // As the mesh upload does: the z mirror reverses the winding, so two corners swap.
                    int src = indices[t + (k == 0 ? 0 : 3 - k)];
                    int at = remap[src];
                    if (at < 0)
                    {
                        at = remap[src] = w++;
                        pos[at] = Vector3.Transform(GlSpace.ToGl(mesh.Vertices[src]), gl);
                        var n = hasNormals ? Vector3.TransformNormal(GlSpace.ToGl(mesh.Normals[src]), normalMatrix) : Vector3.UnitY;
                        nor[at] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                        uv[at] = hasUv ? mesh.Uvs[src] : Vector2.Zero;
                    }
                    idx[wi++] = (ushort)at;
                }
            }
        }
        m.VertexCount = w;
        Raylib.UploadMesh(ref m, false);
        b.Gpu = m;
        b.Uploaded = true;
    }

    private static void Unload(WorldState state)
    {
        foreach (var list in state.ByLook.Values)
            foreach (var b in list)
                if (b.Uploaded)
                {
                    Raylib.UnloadMesh(b.Gpu);
                    b.Uploaded = false;
                }
        state.ByLook.Clear();
        state.Drawn.Clear();
        state.Entries.Clear();
    }

    public void Dispose() => _worlds.Clear();
}
