using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// The base of the label effects that draw tinted copies of the glyphs beneath them. The copies go after the
/// label's own vertices, so that the k-th quad still stands for the k-th character, and are drawn first.
/// </summary>
public abstract class TextGlyphEffect : Behaviour, IMeshModifier
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    public bool useGraphicAlpha = true;
    private readonly List<UiVertex> m_vertices = new();
    private readonly List<int> m_indices = new();

    /// <summary>Writes where the copies go, relative to the glyphs (at most four), and returns how many there are.</summary>
    protected abstract int Offsets(Span<Vector2> into);

    public void ModifyMesh(MeshBuilder mesh)
    {
        if (!ActiveAndEnabled || mesh.VertexCount == 0) return;
        m_vertices.Clear();
        m_indices.Clear();
        m_vertices.AddRange(mesh.Vertices);
        m_indices.AddRange(mesh.Indices);
        Span<Vector2> offsets = stackalloc Vector2[4];
        offsets = offsets[..Math.Clamp(Offsets(offsets), 0, 4)];
        int n = m_vertices.Count;
        mesh.Clear();
        foreach (var v in m_vertices) mesh.AddVertex(v);
        for (int o = 0; o < offsets.Length; o++)
            foreach (var v in m_vertices)
            {
                float a = useGraphicAlpha ? effectColor.A * v.Color.A : effectColor.A;
                mesh.AddVertex(new UiVertex(v.Position + offsets[o], effectColor with { A = a }, v.Uv));
            }
        for (int o = 0; o < offsets.Length; o++)
            for (int i = 0; i + 2 < m_indices.Count; i += 3)
                mesh.AddTriangle(m_indices[i] + n * (o + 1), m_indices[i + 1] + n * (o + 1), m_indices[i + 2] + n * (o + 1));
        for (int i = 0; i + 2 < m_indices.Count; i += 3) mesh.AddTriangle(m_indices[i], m_indices[i + 1], m_indices[i + 2]);
    }
}
