using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>Collects vertices and triangles and orders each triangle clockwise seen from the side its normals face.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // Clockwise seen from the front in left-handed axes: the edge cross product (b − a) × (c − a) points along the normal.
        var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) < 0) (b, c) = (c, b);
        if (cross.LengthSquared() < 1e-14f) return;
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Quads over the vertices added so far, laid out row by row with <paramref name="columns"/> + 1 per row.</summary>
    public void GridQuads(int rows, int columns)
    {
        int row = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * row + c;
                Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    public Mesh Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), [_indices.ToArray()]);
}
