using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A mesh made in code: vertices, texture coordinates and triangles (three vertex indices each,
/// clockwise seen from the front, as in the rest of this left-handed world). Every change bumps
/// <see cref="Version"/>, and the renderer uploads it again on its next draw.
/// </summary>
public sealed class ProceduralMesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private Vector3[]? _normals;
    private Color[]? _colors;

    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; Changed(); } }

    /// <summary>Per-vertex normals; computed from the triangles when not set.</summary>
    public Vector3[]? Normals { get => _normals; set { _normals = value; Changed(); } }

    /// <summary>Per-vertex colours, multiplied with the material colour; white when not set.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; Changed(); } }

    public int VertexCount => _vertices.Length;

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _triangles = [];
        _normals = null;
        _colors = null;
        Changed();
    }

    public void SetVertices(IEnumerable<Vector3> vertices) => Vertices = vertices.ToArray();
    public void SetUVs(IEnumerable<Vector2> uv) => Uv = uv.ToArray();
    public void SetTriangles(IEnumerable<int> triangles) => Triangles = triangles.ToArray();

    /// <summary>Call after editing one of the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed() => Version++;

    /// <summary>
    /// Checks that the mesh can be drawn: whole triangles, indices inside the vertex list, and uv,
    /// normal and colour lists either absent or one per vertex. An empty mesh is valid (draws nothing).
    /// </summary>
    public bool Validate(out string? problem)
    {
        problem = null;
        if (_triangles.Length % 3 != 0)
            problem = $"{_triangles.Length} triangle indices is not a multiple of 3";
        else if (_vertices.Length > ushort.MaxValue)
            problem = $"{_vertices.Length} vertices is more than {ushort.MaxValue}";
        else if (_uv.Length != 0 && _uv.Length != _vertices.Length)
            problem = $"{_uv.Length} uv coordinates for {_vertices.Length} vertices";
        else if (_normals is not null && _normals.Length != _vertices.Length)
            problem = $"{_normals.Length} normals for {_vertices.Length} vertices";
        else if (_colors is not null && _colors.Length != _vertices.Length)
            problem = $"{_colors.Length} colours for {_vertices.Length} vertices";
        else
        {
            for (int i = 0; i < _triangles.Length; i++)
            {
                if ((uint)_triangles[i] >= (uint)_vertices.Length)
                {
                    problem = $"triangle index {_triangles[i]} at {i} is outside the {_vertices.Length} vertices";
                    break;
                }
            }
        }
        return problem is null;
    }

    /// <summary>Normals averaged from the faces touching each vertex (front side of clockwise triangles).</summary>
    public Vector3[] ComputeNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= normals.Length || (uint)b >= normals.Length || (uint)c >= normals.Length) continue;
            // Clockwise seen from the front in a left-handed world: (b − a) × (c − a) points at the viewer.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    /// <summary>A sphere around the vertices in local space.</summary>
    public (Vector3 Center, float Radius) LocalBounds()
    {
        if (_vertices.Length == 0) return (Vector3.Zero, 0f);
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return ((min + max) / 2f, (max - min).Length() / 2f);
    }
}
