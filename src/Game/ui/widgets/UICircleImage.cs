using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// A round or pie-shaped image: a fan of <see cref="segements"/> slices from <see cref="startAngle"/>, cut to
/// <see cref="showPercent"/> of the circle, with a hit test that follows the drawn shape.
/// </summary>
public sealed class UICircleImage : UiGraphic
{
    private const float DegToRad = 0.017453292f;

    public int segements = 100;
    public float startAngle = 60;
    public float showPercent = 1;
    public readonly List<Vector3> _vertexList = new();
    private Sprite? m_sprite;

    public Sprite? Sprite { get => m_sprite; set { if (m_sprite == value) return; m_sprite = value; MarkDirty(); } }

    public override Texture2D? MainTexture => IsAlive(m_sprite) ? m_sprite.texture : null;

    protected override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        mesh.Clear();
        _vertexList.Clear();
        float w = rect.Width, h = rect.Height;
        var uv = IsAlive(m_sprite) ? m_sprite.outerUV : new Rect(0, 0, 0, 0);
        // The centre of the sprite's own UV rectangle, so a sprite packed anywhere in an atlas maps onto itself.
        var uvCenter = new Vector2(uv.X + uv.Width / 2, uv.Y + uv.Height / 2);
        var uvScale = new Vector2(w > 0 ? uv.Width / w : 0, h > 0 ? uv.Height / h : 0);
        var pivot = Transform is UiRect r ? r.Pivot : new Vector2(0.5f, 0.5f);
        var c = new Vector2(w * (0.5f - pivot.X), h * (0.5f - pivot.Y));
        float radius = MathF.Min(w, h) / 2;
        var color = Color.White;
        mesh.AddVertex(c, color, uvCenter);
        _vertexList.Add(new Vector3(c, 0));
        int segments = Math.Max(1, segements);
        for (int k = 0; k < showPercent * (segments + 1); k++)
        {
            float angle = startAngle * DegToRad + k * 2 * MathF.PI / segments;
            var o = new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
            mesh.AddVertex(c + o, color, uvCenter + o * uvScale);
            _vertexList.Add(new Vector3(c + o, 0));
        }
        for (int i = 2; i < mesh.VertexCount; i++) mesh.AddTriangle(i - 1, 0, i);
    }

    public override bool AcceptsHit(Vector2 screenPoint, Camera? camera)
    {
        if (_vertexList.Count == 0 || Transform is not UiRect rect) return false;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p)) return false;
        return Inside(p);
    }

    /// <summary>Whether a local point lies inside the last built shape, by the even-odd rule.</summary>
    public bool Inside(Vector2 p)
    {
        bool inside = false;
        int n = _vertexList.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _vertexList[i];
            var b = _vertexList[(i + 1) % n];
            if ((a.Y > p.Y) == (b.Y > p.Y)) continue;
            float x = MathF.Abs(a.Y - b.Y) < 0.001f ? a.X : a.X + (p.Y - a.Y) * (a.X - b.X) / (a.Y - b.Y);
            if (p.X < x) inside = !inside;
        }
        return inside;
    }
}
