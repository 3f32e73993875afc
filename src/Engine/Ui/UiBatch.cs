namespace Engine;

/// <summary>
/// One graphic's share of a frame's UI drawing: triangles in screen pixels (y up) with their final colours, the
/// texture (or glyph atlas page) they sample, and the screen rectangle they are clipped to. Hosts draw batches in
/// list order; the headless host keeps them for tests.
/// </summary>
public sealed class UiBatch
{
    public readonly List<UiVertex> Vertices = new();
    public readonly List<int> Indices = new();

    /// <summary>The graphic drawn.</summary>
    public UiGraphic? Graphic { get; internal set; }

    /// <summary>What the batch draws: the graphic (world texts go to the 3-D pass, see <see cref="WorldTextDraw"/>).</summary>
    public Component Source { get; internal set; } = null!;

    /// <summary>The root canvas of the graphic.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>
    /// The camera whose view the batch is drawn over (a screen-camera canvas's), or null for an overlay: hosts draw
    /// it after that camera's scene.
    /// </summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The texture sampled; null with no <see cref="GlyphPage"/> means plain colour.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>A render texture sampled in place of <see cref="Texture"/>, or null.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>The glyph atlas page a text samples, or null.</summary>
    public GlyphPage? GlyphPage { get; internal set; }

    /// <summary>The screen rectangle drawing is cut to, or null for none.</summary>
    public Rect? Clip { get; internal set; }

    /// <summary>The batch's place in the frame's draw order.</summary>
    public int Depth { get; internal set; }

    /// <summary>
    /// Whether the batch shows the whole of its render texture over the whole of a screen of the texture's size,
    /// texel for pixel, untinted and unclipped: one rectangle whose corners are the screen's, each with the
    /// texture coordinate of its place. Drawing it is then a plain copy of the texture to the screen.
    /// </summary>
    public bool ShowsWholeTarget(int screenWidth, int screenHeight)
    {
        var t = Target;
        if (!EngineObject.IsAlive(t) || GlyphPage != null || t.Width != screenWidth || t.Height != screenHeight) return false;
        if (Clip is { } c && (c.X > 0 || c.Y > 0 || c.XMax < screenWidth || c.YMax < screenHeight)) return false;
        if (Vertices.Count != 4 || Indices.Count != 6) return false;
        Span<int> corner = stackalloc int[4];
        int seen = 0;
        for (int i = 0; i < 4; i++)
        {
            var v = Vertices[i];
            if (v.Color != Color.White) return false;
            bool right = v.Position.X == screenWidth, top = v.Position.Y == screenHeight;
            if (!right && v.Position.X != 0 || !top && v.Position.Y != 0) return false;
            if (v.Uv.X != (right ? 1 : 0) || v.Uv.Y != (top ? 1 : 0)) return false;
            corner[i] = (right ? 1 : 0) | (top ? 2 : 0);
            seen |= 1 << corner[i];
        }
        if (seen != 15) return false;
        // Two triangles of three corners each cover the rectangle when the two corners they share are opposite.
        int first = 0, second = 0;
        for (int k = 0; k < 6; k++)
        {
            int i = Indices[k];
            if ((uint)i > 3) return false;
            if (k < 3) first |= 1 << corner[i];
            else second |= 1 << corner[i];
        }
        int shared = first & second;
        return System.Numerics.BitOperations.PopCount((uint)first) == 3 && System.Numerics.BitOperations.PopCount((uint)second) == 3
            && (shared == 0b1001 || shared == 0b0110);
    }

    internal void Reset()
    {
        Vertices.Clear();
        Indices.Clear();
        Texture = null;
        Camera = null;
        Target = null;
        GlyphPage = null;
        Clip = null;
    }
}
