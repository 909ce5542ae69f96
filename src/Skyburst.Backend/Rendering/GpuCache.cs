using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Rendering;

namespace Skyburst.Backend.Rendering;

/// <summary>Uploads engine meshes and textures on first use and frees them all at the end.</summary>
internal sealed class GpuCache : IDisposable
{
    private sealed class GpuMesh { public RlMesh[] Parts = []; }
    private sealed class GpuTexture { public Texture2D Texture; public int Version; }

    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();

    /// <summary>One raylib mesh per sub-mesh, unindexed (raylib indices are 16-bit), in OpenGL axes.</summary>
    public RlMesh[] GetMesh(Mesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh cached) return cached.Parts;
        var g = new GpuMesh { Parts = new RlMesh[mesh.SubMeshes.Length] };
        for (int s = 0; s < mesh.SubMeshes.Length; s++) g.Parts[s] = Upload(mesh, mesh.SubMeshes[s]);
        mesh.BackendHandle = g;
        _meshes.Add(g);
        return g.Parts;
    }

    private static unsafe RlMesh Upload(Mesh mesh, int[] indices)
    {
        int count = indices.Length / 3 * 3;
        var m = new RlMesh(count, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        bool hasUv = mesh.Uvs.Length == mesh.Vertices.Length;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        for (int t = 0; t < count; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The z mirror keeps the picture but reverses the winding seen on screen: swap two corners.
                int src = indices[t + (k == 0 ? 0 : 3 - k)];
                pos[t + k] = GlSpace.ToGl(mesh.Vertices[src]);
                nor[t + k] = hasNormals ? GlSpace.ToGl(mesh.Normals[src]) : Vector3.UnitY;
                uv[t + k] = hasUv ? mesh.Uvs[src] : Vector2.Zero;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The texture's GPU copy, uploaded again when its version changes; null when it cannot be loaded.</summary>
    public Texture2D? GetTexture(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture g && g.Version == texture.Version) return g.Texture;
        if (texture.BackendHandle is GpuTexture old)
        {
            Raylib.UnloadTexture(old.Texture);
            _textures.Remove(old);
            texture.BackendHandle = null;
        }
        var loaded = Load(texture);
        if (loaded is null) return null;
        var entry = new GpuTexture { Texture = loaded.Value, Version = texture.Version };
        texture.BackendHandle = entry;
        _textures.Add(entry);
        return entry.Texture;
    }

    private static unsafe Texture2D? Load(Texture texture)
    {
        RlImage image;
        if (texture.Pixels is { } px && px.Length >= texture.Width * texture.Height * 4 && texture.Width > 0 && texture.Height > 0)
        {
            // Engine pixel rows run bottom-up, as OpenGL stores them: upload unchanged.
            image = Raylib.GenImageColor(texture.Width, texture.Height, RlColor.White);
            fixed (byte* p = px) Buffer.MemoryCopy(p, image.Data, (long)texture.Width * texture.Height * 4, (long)texture.Width * texture.Height * 4);
        }
        else if (texture.Path is { } path && File.Exists(path))
        {
            image = Raylib.LoadImage(path);
            if (image.Width == 0) return null;
            // Files store rows top-down; texture coordinate v = 0 is the bottom of the picture.
            Raylib.ImageFlipVertical(ref image);
        }
        else return null;
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var g in _meshes)
            foreach (var m in g.Parts) Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib.UnloadTexture(t.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
