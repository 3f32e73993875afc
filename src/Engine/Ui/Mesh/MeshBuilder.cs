using System.Numerics;

namespace Engine;

/// <summary>
/// Collects a UI element's mesh: vertices and triangles. Most elements add quads; the triangle stream holds six
/// vertices per quad in the order 0 1 2 2 3 0, and a stream set back becomes the mesh (its length a multiple of 3).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UiVertex> m_vertices = new();
    private readonly List<int> m_indices = new();

    public int VertexCount => m_vertices.Count;
    public int IndexCount => m_indices.Count;
    public IReadOnlyList<UiVertex> Vertices => m_vertices;
    public IReadOnlyList<int> Indices => m_indices;

    // The same lists for the batching pass, read without an interface call a vertex.
    internal ReadOnlySpan<UiVertex> VertexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices);
    internal ReadOnlySpan<int> IndexSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_indices);

    public void Clear()
    {
        m_vertices.Clear();
        m_indices.Clear();
    }

    public void AddVertex(UiVertex v) => m_vertices.Add(v);

    public void AddVertex(Vector2 position, Color color, Vector2 uv) => m_vertices.Add(new UiVertex(position, color, uv));

    public void AddTriangle(int a, int b, int c)
    {
        int n = m_vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) return;
        m_indices.Add(a);
        m_indices.Add(b);
        m_indices.Add(c);
    }

    /// <summary>A quad of four corners (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddQuad(UiVertex v0, UiVertex v1, UiVertex v2, UiVertex v3)
    {
        int i = m_vertices.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(m_vertices, i + 4);
        var v = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices).Slice(i, 4);
        v[0] = v0;
        v[1] = v1;
        v[2] = v2;
        v[3] = v3;
        QuadIndices(i, 1);
    }

    /// <summary><paramref name="count"/> quads whose four corners are all <paramref name="corner"/>, as AddQuad makes each.</summary>
    public void AddQuads(UiVertex corner, int count)
    {
        if (count <= 0) return;
        int i = m_vertices.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(m_vertices, i + 4 * count);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_vertices).Slice(i, 4 * count).Fill(corner);
        QuadIndices(i, count);
    }

    // The two triangles 0 1 2, 2 3 0 of each of count quads whose first vertex is at first, 4 vertices apart.
    private void QuadIndices(int first, int count)
    {
        int k = m_indices.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(m_indices, k + 6 * count);
        var t = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_indices).Slice(k, 6 * count);
        for (int q = 0, i = first; q < t.Length; q += 6, i += 4)
        {
            t[q] = i; t[q + 1] = i + 1; t[q + 2] = i + 2;
            t[q + 3] = i + 2; t[q + 4] = i + 3; t[q + 5] = i;
        }
    }

    /// <summary>An axis-aligned quad over <paramref name="r"/> with the uv rectangle <paramref name="uv"/>.</summary>
    public void AddRect(Rect r, Rect uv, Color color) =>
        AddQuad(new UiVertex(new Vector2(r.XMin, r.YMin), color, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector2(r.XMin, r.YMax), color, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector2(r.XMax, r.YMin), color, new Vector2(uv.XMax, uv.YMin)));

    public UiVertex GetVertex(int index) => m_vertices[index];

    public void SetVertex(int index, UiVertex v) => m_vertices[index] = v;

    /// <summary>Every triangle's vertices in order: six per quad, 0 1 2 2 3 0.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        stream.Clear();
        foreach (var i in m_indices) stream.Add(m_vertices[i]);
    }

    /// <summary>Makes the mesh the triangles of a stream; a trailing partial triangle is dropped.</summary>
    public void SetTriangleStream(List<UiVertex> stream)
    {
        Clear();
        int n = stream.Count - stream.Count % 3;
        for (int i = 0; i < n; i++)
        {
            m_vertices.Add(stream[i]);
            m_indices.Add(i);
        }
    }

    internal void CopyTo(MeshBuilder other)
    {
        other.Clear();
        other.m_vertices.AddRange(m_vertices);
        other.m_indices.AddRange(m_indices);
    }
}
