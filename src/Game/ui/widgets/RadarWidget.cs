using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// A radar (spider) chart of three or four values: a background fan fading from the centre to the full-value
/// outline, and the value polygon drawn solid over it.
/// </summary>
public sealed class RadarWidget : UiGraphic
{
    public enum RadarType
    {
        Triangle = 0,
        Quad = 1,
        Pentagon = 2,
        SexAngle = 3,
    }

    private static readonly Color s_fill = new(0.255f, 0.255f, 0.51f, 0.9f);
    private static readonly Color s_rim = new(0, 0, 0, 0);

    public readonly List<Vector2> m_standardVertex = new();
    public readonly List<Vector2> m_topVertext = new();
    public RadarType m_type = RadarType.Triangle;
    public bool m_needRedraw = true;

    /// <summary>Axis count of a type: the type + 3.</summary>
    public static int AxisCount(int type) => type + 3;

    /// <summary>Sets the values, one per axis (1 = full); a list shorter than the type's axis count is ignored.</summary>
    public void SetRadarData(int type, List<float>? values)
    {
        if (values == null || values.Count < AxisCount(type)) return;
        m_topVertext.Clear();
        m_type = (RadarType)type;
        BuildOutline(RectTransform?.Rect.Width ?? 0);
        for (int i = 0; i < m_standardVertex.Count; i++) m_topVertext.Add(m_standardVertex[i] * values[i]);
        MarkDirty();
        m_needRedraw = true;
    }

    private void BuildOutline(float s)
    {
        m_standardVertex.Clear();
        switch (m_type)
        {
            case RadarType.Triangle:
                m_standardVertex.Add(new Vector2(0, s / 2));
                m_standardVertex.Add(new Vector2(-0.433f * s, -0.25f * s));
                m_standardVertex.Add(new Vector2(0.433f * s, -0.25f * s));
                break;
            case RadarType.Quad:
                m_standardVertex.Add(new Vector2(-s / 2, s / 2));
                m_standardVertex.Add(new Vector2(-s / 2, -s / 2));
                m_standardVertex.Add(new Vector2(s / 2, -s / 2));
                m_standardVertex.Add(new Vector2(s / 2, s / 2));
                break;
                // Pentagon and hexagon outlines are not defined: those charts draw only the centre.
        }
    }

    // The chart's colours are its own; the graphic's colour is not used.
    protected override bool TintsMesh => false;

    protected override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        mesh.Clear();
        mesh.AddVertex(Vector2.Zero, s_fill, Vector2.Zero);
        Fan(mesh, m_standardVertex, s_rim, 1);
        Fan(mesh, m_topVertext, s_fill, 1 + m_standardVertex.Count);
        m_needRedraw = false;
    }

    // Vertices first..first+n-1 round the centre (vertex 0), closed back onto the first.
    private static void Fan(MeshBuilder mesh, List<Vector2> ring, Color color, int first)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++) mesh.AddVertex(ring[i], color, Vector2.Zero);
        if (n < 2) return;
        for (int i = 0; i < n - 1; i++) mesh.AddTriangle(0, first + i, first + i + 1);
        mesh.AddTriangle(0, first + n - 1, first);
    }
}
