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
