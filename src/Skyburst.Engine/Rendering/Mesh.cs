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

    private bool _hasBounds;
    private Vector3 _min, _max;

    /// <summary>Corners of the box around the vertices, in the mesh's own axes (zero for a mesh without vertices).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!_hasBounds)
            {
                _min = Vertices.Length > 0 ? Vertices[0] : Vector3.Zero;
                _max = _min;
                foreach (var v in Vertices)
                {
                    _min = Vector3.Min(_min, v);
                    _max = Vector3.Max(_max, v);
                }
                _hasBounds = true;
            }
            return (_min, _max);
        }
    }

    public override string ToString() => Name;
}
