using Engine;

namespace Game.Ui;

/// <summary>Widens a text's letter spacing: the k-th glyph quad (from 0) moves right by k times the spacing.</summary>
public sealed class TextSpacing : Behaviour, IMeshModifier
{
    // Read back into the quads each time, so one list serves every text (main thread only).
    private static readonly List<UiVertex> m_tempVertexs = new();

    public float _textSpacing = 1;

    public void ModifyMesh(MeshBuilder mesh)
    {
        if (!ActiveAndEnabled || mesh.VertexCount == 0) return;
        mesh.GetTriangleStream(m_tempVertexs);
        // The stream holds six entries a quad (0 1 2 2 3 0); entries 3 and 5 repeat vertices 2 and 0.
        for (int i = 6; i < m_tempVertexs.Count; i++)
        {
            int quad = i / 6, corner = i % 6;
            int target = corner < 3 ? quad * 4 + corner : corner == 4 ? quad * 4 + 3 : -1;
            if (target < 0 || target >= mesh.VertexCount) continue;
            var v = m_tempVertexs[i];
            v.Position.X += _textSpacing * quad;
            mesh.SetVertex(target, v);
        }
        m_tempVertexs.Clear();
    }
}
