using System.Numerics;

namespace Tidepool.Engine.Render;

/// <summary>
/// Triangles over vertices with texture coordinates ((0, 0) the texture's bottom-left) and normals. Code may
/// change the vertices every frame: setting arrays of the same length reuses the mesh's own, so a steady
/// stream of changes allocates nothing.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector2> UV => _uv;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;

    public void SetVertices(ReadOnlySpan<Vector3> vertices) => CopyInto(ref _vertices, vertices);

    public void SetUV(ReadOnlySpan<Vector2> uv) => CopyInto(ref _uv, uv);

    public void SetNormals(ReadOnlySpan<Vector3> normals) => CopyInto(ref _normals, normals);

    /// <exception cref="ArgumentException">The count is not a multiple of three or an index lies outside the vertices.</exception>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangles need three indices each; {triangles.Length} were given.", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} lies outside the mesh's {_vertices.Length} vertices.", nameof(triangles));
            }
        }
        CopyInto(ref _triangles, triangles);
    }

    private static void CopyInto<T>(ref T[] target, ReadOnlySpan<T> source)
    {
        if (target.Length != source.Length)
        {
            target = new T[source.Length];
        }
        source.CopyTo(target);
    }
}
