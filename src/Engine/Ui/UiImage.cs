/*
 * Turns one sprite or texture into a mesh in the rect's own space, and answers whether a point
 * hits the part that is shown. Property setters skip unchanged values and otherwise mark the mesh
 * dirty; BuildMesh later reads the same fields, cuts the rect for a slider, and hands it to the
 * sliced, tiled or filled builder or adds one stretched rectangle. A live sprite takes precedence
 * over the texture throughout. AcceptsHit repeats the fill arithmetic of BuildFilled and
 * BuildRadial, so a change to fill origins, direction or angles must be made in both places.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A UI image drawing a texture, or a sprite's part of one: stretched over its rect, nine-sliced by the sprite's
/// borders (the corners keep their size), tiled at the sprite's size, or filled to an amount horizontally,
/// vertically or round its centre. A filled image is hit only where it is filled.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private const int MaxTiles = 4096;

    [Serialized] private Texture2D? m_texture;
    [Serialized] private Sprite? m_sprite;
    [Serialized] private UiImageType m_type;
    [Serialized] private UiFillMethod m_fillMethod;
    [Serialized] private float m_fillAmount = 1;
    [Serialized] private int m_fillOrigin;
    [Serialized] private bool m_fillClockwise = true;

    public Texture2D? Texture { get => m_texture; set { if (m_texture == value) return; m_texture = value; MarkDirty(); } }
    /// <summary>
    /// Unlike the other setters here, which only rebuild the mesh, a new sprite also queues the
    /// layout above, because the element's preferred size may change with it.
    /// </summary>
    public Sprite? Sprite { get => m_sprite; set { if (m_sprite == value) return; m_sprite = value; MarkAllDirty(); } }
    public UiImageType Type { get => m_type; set { if (m_type == value) return; m_type = value; MarkDirty(); } }
    public UiFillMethod FillMethod { get => m_fillMethod; set { if (m_fillMethod == value) return; m_fillMethod = value; MarkDirty(); } }

    /// <summary>The filled share, 0..1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set
        {
            // NaN becomes 0 because Math.Clamp lets it through, and NaN never equals itself, so
            // the test below would mark the mesh dirty on each set. Comparing after the clamp
            // makes setting 1.5 on a full image do nothing.
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (v == m_fillAmount) return;
            m_fillAmount = v;
            MarkDirty();
        }
    }

    /// <summary>Where filling starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => m_fillOrigin; set { if (m_fillOrigin == value) return; m_fillOrigin = value; MarkDirty(); } }

    public bool FillClockwise { get => m_fillClockwise; set { if (m_fillClockwise == value) return; m_fillClockwise = value; MarkDirty(); } }

    /// <summary>
    /// Uses the same liveness test as OuterUv, so the texture and its coordinates come from the
    /// same source; a sprite that is no longer alive falls back to the texture with full 0..1
    /// coordinates.
    /// </summary>
    public override Texture2D? MainTexture => IsAlive(m_sprite) ? m_sprite.texture : m_texture;

    /// <summary>Sizes the rect to the sprite's (or texture's) pixels.</summary>
    public void FitToSprite()
    {
        // Without a rect of its own the element has nothing to size; with neither a live sprite
        // nor a live texture the size stays as it was.
        if (Transform is not UiRect rect) return;
        if (IsAlive(m_sprite)) rect.SizeDelta = m_sprite.rect.Size;
        else if (IsAlive(m_texture)) rect.SizeDelta = new Vector2(m_texture.Width, m_texture.Height);
    }

    private Rect OuterUv => IsAlive(m_sprite) ? m_sprite.outerUV : new Rect(0, 0, 1, 1);

    protected internal override void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale)
    {
        // The cut comes before the empty test, so a slider at its minimum leaves zero width and no
        // geometry. The builders below divide by the width and height and rely on both being
        // positive.
        rect = CutForSlider(rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var uv = OuterUv;
        var white = Color.White;
        bool hasBorder = IsAlive(m_sprite) && m_sprite.border != Vector4.Zero;
        switch (m_type)
        {
            case UiImageType.Sliced when hasBorder:
                BuildSliced(mesh, rect, uv, m_sprite!);
                break;
            // A sprite side under one pixel falls to the stretched default, which keeps the tile
            // size usable as a divisor in BuildTiled.
            case UiImageType.Tiled when IsAlive(m_sprite) && m_sprite.rect.Width >= 1 && m_sprite.rect.Height >= 1:
                BuildTiled(mesh, rect, uv, m_sprite.rect.Size);
                break;
            case UiImageType.Filled:
                BuildFilled(mesh, rect, uv);
                break;
            default:
                mesh.AddRect(rect, uv, white);
                break;
        }
    }

    /// <summary>A slider's fill rect shows its value's share of the width.</summary>
    private Rect CutForSlider(Rect rect)
    {
        // Only the element whose own transform is the slider's FillRect is cut; graphics nested
        // below that rect keep their full width.
        var slider = Object.FindInAncestors<UiSlider>();
        if (slider == null || !ReferenceEquals(slider.FillRect, Transform)) return rect;
        return new Rect(rect.X, rect.Y, rect.Width * slider.NormalizedValue, rect.Height);
    }

    private static void BuildSliced(MeshBuilder mesh, Rect r, Rect uv, Sprite sprite)
    {
        var b = sprite.border;
        // Borders wider than the rect shrink together, so the corners never overlap.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        // Four cut lines per axis bound a 3 by 3 grid; border X, Y, Z, W are left, bottom, right,
        // top. With a width of 30 and borders 20 and 40, sx is 0.5 and the lines fall at 0, 10,
        // 10, 30.
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var tw = sprite.rect.Width <= 0 ? 1 : sprite.rect.Width;
        var th = sprite.rect.Height <= 0 ? 1 : sprite.rect.Height;
        // Texture cuts use the unscaled borders, so a shrunk corner still shows all of its art. A
        // 16 pixel border on a 64 pixel sprite takes a quarter of the uv width.
        Span<float> us = [uv.XMin, uv.XMin + uv.Width * b.X / tw, uv.XMax - uv.Width * b.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + uv.Height * b.Y / th, uv.YMax - uv.Height * b.W / th, uv.YMax];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                // Skips cells with no area, such as the column of a zero border or a middle
                // squeezed out by shrunk borders.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color.White);
            }
    }

    private static void BuildTiled(MeshBuilder mesh, Rect r, Rect uv, Vector2 tile)
    {
        // Rounds up so a partial tile covers the remainder: 250 wide with 100 wide tiles gives 3,
        // the last spanning 200 to 250 with half the uv width. The product is taken as long below
        // so that it can't overflow int.
        int nx = (int)MathF.Ceiling(r.Width / tile.X), ny = (int)MathF.Ceiling(r.Height / tile.Y);
        if ((long)nx * ny > MaxTiles)
        {
            // Too many tiles to be worth drawing one by one: stretch instead.
            mesh.AddRect(r, uv, Color.White);
            return;
        }
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                float x0 = r.XMin + x * tile.X, y0 = r.YMin + y * tile.Y;
                float x1 = MathF.Min(x0 + tile.X, r.XMax), y1 = MathF.Min(y0 + tile.Y, r.YMax);
                // The last tile of a row or column shows only its share of the sprite.
                float fu = (x1 - x0) / tile.X, fv = (y1 - y0) / tile.Y;
                mesh.AddRect(Rect.MinMax(x0, y0, x1, y1), new Rect(uv.X, uv.Y, uv.Width * fu, uv.Height * fv), Color.White);
            }
    }

    private void BuildFilled(MeshBuilder mesh, Rect r, Rect uv)
    {
        float a = m_fillAmount;
        if (a <= 0) return;
        switch (m_fillMethod)
        {
            case UiFillMethod.Horizontal:
                // The uv is cut by the same share as the rect, so the picture is revealed rather
                // than squeezed: at 0.25 from the right, a 200 wide rect draws x 150 to 200 with
                // the last quarter of the uv. Any origin but 1 counts as 0.
                if (m_fillOrigin == 1) mesh.AddRect(Rect.MinMax(r.XMax - r.Width * a, r.YMin, r.XMax, r.YMax), Rect.MinMax(uv.XMax - uv.Width * a, uv.YMin, uv.XMax, uv.YMax), Color.White);
                else mesh.AddRect(new Rect(r.X, r.Y, r.Width * a, r.Height), new Rect(uv.X, uv.Y, uv.Width * a, uv.Height), Color.White);
                break;
            case UiFillMethod.Vertical:
                if (m_fillOrigin == 1) mesh.AddRect(Rect.MinMax(r.XMin, r.YMax - r.Height * a, r.XMax, r.YMax), Rect.MinMax(uv.XMin, uv.YMax - uv.Height * a, uv.XMax, uv.YMax), Color.White);
                else mesh.AddRect(new Rect(r.X, r.Y, r.Width, r.Height * a), new Rect(uv.X, uv.Y, uv.Width, uv.Height * a), Color.White);
                break;
            default:
                BuildRadial(mesh, r, uv, a);
                break;
        }
    }

    /// <summary>The angle (radians, counter-clockwise from +x) where the radial fill starts.</summary>
    private float StartAngle => (((m_fillOrigin % 4) + 4) % 4) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };

    private void BuildRadial(MeshBuilder mesh, Rect r, Rect uv, float amount)
    {
        // A fan from the centre over the rect's outline: points every few degrees plus the corners passed.
        var c = r.Center;
        // Angles grow counter-clockwise, so a clockwise fill sweeps negative.
        float sweep = amount * MathF.Tau * (m_fillClockwise ? -1 : 1);
        // A full turn takes 72 steps of 5 degrees; an amount of 0.25 takes 18. At least one step
        // keeps the division below valid for tiny amounts.
        int steps = Math.Max(1, (int)MathF.Ceiling(amount * 72));
        var centre = new UiVertex(c, Color.White, UvAt(r, uv, c));
        Vector2 prev = Edge(r, StartAngle);
        for (int i = 1; i <= steps; i++)
        {
            var p = Edge(r, StartAngle + sweep * i / steps);
            // A corner between two steps keeps the outline square.
            var corner = CornerBetween(r, prev, p);
            // Splits the step into two triangles at the corner; a single one would cut the corner
            // off.
            if (corner is { } k)
            {
                AddTriangle(mesh, centre, prev, k, r, uv);
                prev = k;
            }
            AddTriangle(mesh, centre, prev, p, r, uv);
            prev = p;
        }
    }

    private static void AddTriangle(MeshBuilder mesh, UiVertex centre, Vector2 a, Vector2 b, Rect r, Rect uv)
    {
        // Read before the vertices are added, so the indices stay right when the mesh already
        // holds triangles. Each triangle gets its own three vertices, the centre included.
        int i = mesh.VertexCount;
        mesh.AddVertex(centre);
        mesh.AddVertex(a, Color.White, UvAt(r, uv, a));
        mesh.AddVertex(b, Color.White, UvAt(r, uv, b));
        mesh.AddTriangle(i, i + 1, i + 2);
    }

    private static Vector2 UvAt(Rect r, Rect uv, Vector2 p) =>
        new(uv.X + uv.Width * (p.X - r.X) / r.Width, uv.Y + uv.Height * (p.Y - r.Y) / r.Height);

    /// <summary>Where a ray from the centre at an angle leaves the rect.</summary>
    private static Vector2 Edge(Rect r, float angle)
    {
        var c = r.Center;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // A ray almost parallel to a pair of sides never reaches them, so infinity leaves the
        // choice to the other axis. Both can't be infinite, since the direction has unit length.
        // In a 200 by 100 rect, angle 0 gives tx 100 and ends on the right side.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : (r.Width / 2) / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : (r.Height / 2) / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2? CornerBetween(Rect r, Vector2 a, Vector2 b)
    {
        // Two edge points on different sides have the corner of those sides between them.
        bool ax = MathF.Abs(a.X - r.XMin) < 1e-3f || MathF.Abs(a.X - r.XMax) < 1e-3f;
        bool bx = MathF.Abs(b.X - r.XMin) < 1e-3f || MathF.Abs(b.X - r.XMax) < 1e-3f;
        bool ay = MathF.Abs(a.Y - r.YMin) < 1e-3f || MathF.Abs(a.Y - r.YMax) < 1e-3f;
        bool by = MathF.Abs(b.Y - r.YMin) < 1e-3f || MathF.Abs(b.Y - r.YMax) < 1e-3f;
        // With a at (100, 95) and b at (95, 100) in a 100 by 100 rect, a is on the right side and
        // b on the top, giving (100, 100). Two points on the same side, or both on corners, give
        // null.
        if (ax && by && !(bx && ay)) return new Vector2(a.X, b.Y);
        if (ay && bx && !(ax && by)) return new Vector2(b.X, a.Y);
        return null;
    }

    public override bool AcceptsHit(Vector2 screenPoint, Camera? camera)
    {
        // Other types accept the point without testing it against the rect; the caller is expected
        // to have done that.
        if (m_type != UiImageType.Filled) return true;
        if (Transform is not UiRect rect || !UiGeometry.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p)) return false;
        var r = rect.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float a = m_fillAmount;
        switch (m_fillMethod)
        {
            case UiFillMethod.Horizontal:
                float fx = (p.X - r.X) / r.Width;
                return m_fillOrigin == 1 ? fx >= 1 - a : fx <= a;
            case UiFillMethod.Vertical:
                float fy = (p.Y - r.Y) / r.Height;
                return m_fillOrigin == 1 ? fy >= 1 - a : fy <= a;
            default:
                var d = p - r.Center;
                float angle = MathF.Atan2(d.Y, d.X) - StartAngle;
                if (m_fillClockwise) angle = -angle;
                // Wraps the angle into 0 up to a full turn, as the remainder keeps the sign. For a
                // clockwise quarter from the top, a point 45 degrees up and right gives 45 and
                // hits; one up and left gives -45, wraps to 315 and misses.
                angle = ((angle % MathF.Tau) + MathF.Tau) % MathF.Tau;
                return angle <= a * MathF.Tau;
        }
    }
}
