using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>
/// See-through marks lying flat on the ground (scorch marks) that have stood still are drawn as one picture: they are
/// laid over each other once, in their drawing order, into a picture of the ground seen from straight above
/// (premultiplied colour, so the stack blends over the scene as the marks one by one would), and that picture is
/// drawn as one lit quad. A field where many marks overlap then fills those pixels once instead of once per mark,
/// which on a software rasteriser is most of their cost. The picture is made again whenever the marks in it change
/// (one comes, goes, moves or changes look); each world drawn keeps its own.
/// </summary>
internal sealed class DecalLayer : IDisposable
{
    /// <summary>Marks farther apart in height than this are not laid into one picture.</summary>
    public const float Flat = 0.02f;

    /// <summary>
    /// Widest mark laid into the picture: the ground's own see-through squares (a launch pad, many metres across and
    /// coarse) are drawn on their own, so the marks' picture stays small and as fine as the marks.
    /// </summary>
    public const float MaxWidth = 6f;

    /// <summary>Largest side of the picture in pixels.</summary>
    public const int MaxSize = 2048;

    internal readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, StaticBatches.Look Look);

    private sealed class WorldState
    {
        public readonly List<Member> Members = new();
        public readonly List<Member> Last = new();
        public HdrTarget? Target;
        public RenderTexture2D Picture => Target!.Target;
        public bool HasPicture => Target is not null;
        public RlMesh Quad;
        public bool HasQuad;
    }

    private readonly WorldStates<WorldState> _worlds = new(Unload);
    private WorldState _current = new();
    private readonly Shader _bake;
    private readonly int _locBase, _locUv;
    private RlMaterial _bakeMaterial;

    public DecalLayer()
    {
        _bake = Raylib.LoadShaderFromMemory(null, Shaders.DecalBakeFragment);
        _locBase = Raylib.GetShaderLocation(_bake, "baseColor");
        _locUv = Raylib.GetShaderLocation(_bake, "uvTransform");
        _bakeMaterial = Raylib.LoadMaterialDefault();
        _bakeMaterial.Shader = _bake;
    }

    /// <summary>Marks in this frame's picture.</summary>
    public int Count => _current.HasPicture ? _current.Members.Count : 0;

    /// <summary>The picture to draw this frame and its quad, when there are marks.</summary>
    public bool TryGet(out Texture2D picture, out RlMesh quad)
    {
        var s = _current;
        picture = s.HasPicture ? s.Picture.Texture : default;
        quad = s.Quad;
        return s.Members.Count > 0 && s.HasPicture && s.HasQuad;
    }

    public void BeginFrame(World world)
    {
        var state = _current = _worlds.Begin(world);
        state.Last.Clear();
        state.Last.AddRange(state.Members);
        state.Members.Clear();
    }

    /// <summary>
    /// Whether the part can lie in the picture: one see-through part without glow, lying flat on the ground (no lower
    /// than <paramref name="ground"/> and less than <see cref="Flat"/> above it).
    /// </summary>
    public static bool Fits(Mesh mesh, in Matrix4x4 model, Material? material, float ground)
    {
        if (mesh.SubMeshes.Length != 1 || material is not { Kind: MaterialKind.Transparent } m) return false;
        if (m.Emission.R != 0f || m.Emission.G != 0f || m.Emission.B != 0f) return false;
        if (BottomOf(mesh, model) < ground - 0.001f || SceneRenderer.TopOf(mesh, model) > ground + Flat) return false;
        var e = (mesh.Bounds.Max - mesh.Bounds.Min) * 0.5f;
        float wx = MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z;
        float wz = MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z;
        return 2f * MathF.Max(wx, wz) <= MaxWidth;
    }

    /// <summary>Lowest world height of the mesh's bounding box under <paramref name="m"/> (row-vector form).</summary>
    private static float BottomOf(Mesh mesh, in Matrix4x4 m)
    {
        var (min, max) = mesh.Bounds;
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        float y = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
        return y - MathF.Abs(m.M12) * e.X - MathF.Abs(m.M22) * e.Y - MathF.Abs(m.M32) * e.Z;
    }

    public void Add(MeshRenderer r, Mesh mesh, in Matrix4x4 model, Material material) =>
        _current.Members.Add(new Member(r, mesh, model, StaticBatches.Look.Of(material)));

    /// <summary>
    /// After the frame's <see cref="Add"/> calls: when the marks differ from the last frame's, their picture is made
    /// again. Called outside any target (it draws into its own).
    /// </summary>
    /// <returns>
    /// False when the marks are better drawn one by one: fewer than two, or so far apart that one picture of them all
    /// would be coarser than their own pictures. The caller then draws <see cref="Members"/> itself.
    /// </returns>
    public bool EndCollect(GpuCache cache)
    {
        var s = _current;
        bool same = s.Members.Count == s.Last.Count;
        for (int i = 0; same && i < s.Members.Count; i++)
            same = s.Members[i] == s.Last[i];
        if (same) return s.Members.Count == 0 || s.HasPicture;
        if (s.Members.Count >= 2 && Bake(s, cache)) return true;
        s.Target?.Dispose();
        s.Target = null;
        return false;
    }

    /// <summary>This frame's marks (given back to be drawn one by one when <see cref="EndCollect"/> says so).</summary>
    public IReadOnlyList<Member> Members => _current.Members;

    private unsafe bool Bake(WorldState s, GpuCache cache)
    {
        // The marks' extent on the ground (OpenGL axes) and the finest texel any of them has there.
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue, top = float.MinValue;
        float density = 1f;
        foreach (var m in s.Members)
        {
            var gl = GlSpace.ToGl(m.Model);
            var (min, max) = m.Mesh.Bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
                var p = Vector3.Transform(GlSpace.ToGl(corner), gl);
                x0 = MathF.Min(x0, p.X);
                x1 = MathF.Max(x1, p.X);
                z0 = MathF.Min(z0, p.Z);
                z1 = MathF.Max(z1, p.Z);
                top = MathF.Max(top, p.Y);
            }
            var size = max - min;
            var ex = new Vector3(m.Model.M11, m.Model.M12, m.Model.M13) * size.X;
            var ey = new Vector3(m.Model.M21, m.Model.M22, m.Model.M23) * size.Y;
            var ez = new Vector3(m.Model.M31, m.Model.M32, m.Model.M33) * size.Z;
            // The quad's side on the ground: the square root of its area (two of its three extents are not zero).
            float area = MathF.Max(Vector3.Cross(ex, ey).Length(), MathF.Max(Vector3.Cross(ey, ez).Length(), Vector3.Cross(ex, ez).Length()));
            int texels = m.Look.Texture is { } t ? (int)(MathF.Max(t.Width, t.Height) * MathF.Max(MathF.Abs(m.Look.Scale.X), MathF.Abs(m.Look.Scale.Y))) : 16;
            if (area > 1e-6f) density = MathF.Max(density, texels / MathF.Sqrt(area));
        }
        // A texel of margin on each side keeps the marks' edges off the picture's clamped border.
        float margin = 2f / density;
        x0 -= margin; z0 -= margin; x1 += margin; z1 += margin;
        if (density * MathF.Max(x1 - x0, z1 - z0) > MaxSize) return false;
        int w = Math.Clamp((int)MathF.Ceiling((x1 - x0) * density), 1, MaxSize);
        int h = Math.Clamp((int)MathF.Ceiling((z1 - z0) * density), 1, MaxSize);
        x1 = x0 + w / density;
        z1 = z0 + h / density;
        if (s.Target is { } old && (old.Width != w || old.Height != h))
        {
            old.Dispose();
            s.Target = null;
        }
        // Floats: a stack of faint edges keeps its sum instead of losing it to rounding at every mark; half floats
        // are fine enough for that and take half the memory (made once, read every frame the field is drawn).
        s.Target ??= HdrTarget.Create(w, h, depth: false, half: true);
        Raylib.BeginTextureMode(s.Picture);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Straight down, the picture's top toward −z: the quad below maps u along x and v from z1 to z0.
        var camera = new Camera3D(new Vector3((x0 + x1) / 2, top + 10f, (z0 + z1) / 2), new Vector3((x0 + x1) / 2, top, (z0 + z1) / 2),
            new Vector3(0, 0, -1), z1 - z0, CameraProjection.Orthographic);
        Rlgl.SetClipPlanes(0.01, 1000);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var m in s.Members)
        {
            var look = m.Look;
            var tex = look.Texture is { } t ? cache.GetTexture(t) : null;
            _bakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _bakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            var c = look.Color;
            Raylib.SetShaderValue(_bake, _locBase, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_bake, _locUv, new Vector4(look.Scale.X, look.Scale.Y, look.Offset.X, look.Offset.Y), ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(cache.GetMesh(m.Mesh)[0], _bakeMaterial, Matrix4x4.Transpose(GlSpace.ToGl(m.Model)));
        }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Mipmapped as the marks' own pictures are, so far marks are as soft as they were.
        var texture = s.Picture.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        MakeQuad(s, x0, z0, x1, z1, top);
        return true;
    }

    private static unsafe void MakeQuad(WorldState s, float x0, float z0, float x1, float z1, float y)
    {
        if (s.HasQuad) Raylib.UnloadMesh(s.Quad);
        var q = new RlMesh(6, 2);
        q.AllocVertices();
        q.AllocNormals();
        q.AllocTexCoords();
        var pos = q.VerticesAs<Vector3>();
        var nor = q.NormalsAs<Vector3>();
        var uv = q.TexCoordsAs<Vector2>();
        // Counter-clockwise seen from above; v is 0 at z1 (the picture's bottom row) and 1 at z0.
        ReadOnlySpan<Vector2> corners = [new(x0, z1), new(x1, z1), new(x1, z0), new(x0, z1), new(x1, z0), new(x0, z0)];
        for (int i = 0; i < 6; i++)
        {
            var (x, z) = (corners[i].X, corners[i].Y);
            pos[i] = new Vector3(x, y, z);
            nor[i] = Vector3.UnitY;
            uv[i] = new Vector2((x - x0) / (x1 - x0), (z1 - z) / (z1 - z0));
        }
        Raylib.UploadMesh(ref q, false);
        s.Quad = q;
        s.HasQuad = true;
    }

    private static void Unload(WorldState s)
    {
        s.Target?.Dispose();
        s.Target = null;
        if (s.HasQuad) Raylib.UnloadMesh(s.Quad);
        s.HasQuad = false;
        s.Members.Clear();
        s.Last.Clear();
    }

    public void Dispose()
    {
        _worlds.Clear();
        Raylib.UnloadShader(_bake);
    }
}
