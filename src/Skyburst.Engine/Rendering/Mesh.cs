using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>Triangles with normals and texture coordinates; sub-meshes index into the same vertices.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[][] subMeshes)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        SubMeshes = subMeshes;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Triangle index lists, one per sub-mesh, clockwise seen from the front in the engine's left-handed axes.</summary>
    public int[][] SubMeshes { get; }
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
