using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

// World-space texts: their registry and the frame's world-space draws for the 3-D pass.
public sealed partial class UiSystem
{
    private readonly List<TextMesh3D> m_worldTexts = new();
    private readonly List<WorldTextDraw> m_worldDraws = new();
    private readonly Stack<WorldTextDraw> m_freeWorldDraws = new();

    /// <summary>
    /// The world texts of the last pass, in world space, for the cameras' 3-D pass (see <see cref="WorldTextDraw"/>):
    /// they are no screen batches, so scene geometry in front of them hides them.
    /// </summary>
    public IReadOnlyList<WorldTextDraw> WorldTexts => m_worldDraws;

    /// <summary>The context's UI system when one was made, without making one.</summary>
    internal static UiSystem? Existing(EngineContext ctx) => s_systems.TryGetValue(ctx, out var ui) ? ui : null;

    internal void RegisterWorldText(TextMesh3D t)
    {
        if (!m_worldTexts.Contains(t)) m_worldTexts.Add(t);
    }

    internal void UnregisterWorldText(TextMesh3D t) => m_worldTexts.Remove(t);

    /// <summary>Each shown world text's mesh, rebuilt when changed, placed in the world by its object's transform.</summary>
    private void MakeWorldTextDraws()
    {
        for (int i = 0; i < m_worldDraws.Count; i++)
        {
            m_worldDraws[i].Reset();
            m_freeWorldDraws.Push(m_worldDraws[i]);
        }
        m_worldDraws.Clear();
        for (int i = 0; i < m_worldTexts.Count; i++)
        {
            var t = m_worldTexts[i];
            if (!t.ActiveAndEnabled || t.Text.Length == 0 || t.Color.A <= 0) continue;
            if (t.m_dirty)
            {
                t.Build(t.FontChain ?? DefaultFont, Glyphs);
                MeshRebuilds++;
            }
            var mesh = t.m_mesh;
            if (mesh.IndexCount == 0) continue;
            var draw = m_freeWorldDraws.Count > 0 ? m_freeWorldDraws.Pop() : new WorldTextDraw();
            var tr = t.Transform;
            draw.Source = t;
            draw.Layer = t.Object.Layer;
            draw.Origin = tr.Position;
            draw.GlyphPage = t.Page;
            var tint = t.Color;
            // One matrix from the text's plane to the world rather than a walk up the hierarchy per corner.
            var toWorld = Matrix4x4.CreateScale(tr.WorldScale) * Matrix4x4.CreateFromQuaternion(tr.Rotation) * Matrix4x4.CreateTranslation(tr.Position);
            // Written straight into the draw's lists, sized once: a crowd's plates make thousands of corners a frame.
            var vertices = mesh.VertexSpan;
            CollectionsMarshal.SetCount(draw.Vertices, vertices.Length);
            var into = CollectionsMarshal.AsSpan(draw.Vertices);
            for (int vi = 0; vi < vertices.Length; vi++)
            {
                ref readonly var v = ref vertices[vi];
                var c = v.Color;
                into[vi] = new WorldTextVertex(Vector3.Transform(new Vector3(v.Position, 0), toWorld),
                    new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A), v.Uv);
            }
            draw.Indices.AddRange(mesh.IndexSpan);
            m_worldDraws.Add(draw);
        }
    }
}
