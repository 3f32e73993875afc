using System.Numerics;

namespace Engine;

// World-space texts: their registry and their batches, farthest first, beneath every canvas.
public sealed partial class UiSystem
{
    private readonly List<TextMesh3D> m_worldTexts = new();
    private readonly List<(float Depth, TextMesh3D Text)> m_worldOrder = new();

    internal void RegisterWorldText(TextMesh3D t)
    {
        if (!m_worldTexts.Contains(t)) m_worldTexts.Add(t);
    }

    internal void UnregisterWorldText(TextMesh3D t) => m_worldTexts.Remove(t);

    /// <summary>World texts in front of the main camera, farthest first, beneath every canvas.</summary>
    private void MakeWorldTextBatches()
    {
        if (m_worldTexts.Count == 0) return;
        var camera = Camera.Main;
        if (!EngineObject.IsAlive(camera)) return;
        m_worldOrder.Clear();
        for (int i = 0; i < m_worldTexts.Count; i++)
        {
            var t = m_worldTexts[i];
            if (!t.ActiveAndEnabled || t.Text.Length == 0 || t.Color.A <= 0) continue;
            var s = camera.WorldToScreenPoint(t.Transform.Position);
            if (s.Z <= 0) continue;
            m_worldOrder.Add((s.Z, t));
        }
        m_worldOrder.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var worldToClip = camera.WorldToCamera * camera.Projection;
        var pixels = camera.PixelRect;
        foreach (var (_, t) in m_worldOrder)
        {
            if (t.m_dirty)
            {
                t.Build(t.FontChain ?? DefaultFont, Glyphs);
                MeshRebuilds++;
            }
            var mesh = t.m_mesh;
            if (mesh.IndexCount == 0) continue;
            var batch = m_freeBatches.Count > 0 ? Pop(m_freeBatches) : new UiBatch();
            batch.Graphic = null;
            batch.Source = t;
            batch.Canvas = null;
            batch.Depth = -1;
            batch.GlyphPage = t.Page;
            var tint = t.Color;
            var tr = t.Transform;
            // One matrix from the text's plane to the camera's clip space, so each vertex is one transform
            // rather than a walk up the hierarchy and a projection built anew.
            var toClip = Matrix4x4.CreateScale(tr.WorldScale) * Matrix4x4.CreateFromQuaternion(tr.Rotation)
                * Matrix4x4.CreateTranslation(tr.Position) * worldToClip;
            var vertices = mesh.Vertices;
            for (int vi = 0; vi < vertices.Count; vi++)
            {
                var v = vertices[vi];
                var clip = Vector4.Transform(new Vector4(v.Position, 0, 1), toClip);
                var viewport = MathF.Abs(clip.W) < 1e-12f ? new Vector2(0.5f) : new Vector2(0.5f + 0.5f * clip.X / clip.W, 0.5f + 0.5f * clip.Y / clip.W);
                var c = v.Color;
                batch.Vertices.Add(new UiVertex(new Vector2(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height),
                    new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), v.Uv));
            }
            var indices = mesh.Indices;
            for (int ii = 0; ii < indices.Count; ii++) batch.Indices.Add(indices[ii]);
            m_batches.Add(batch);
        }
    }
}
