using System.Numerics;

namespace Engine;

/// <summary>
/// A drawn UI element: its tint, its optional material and whether UI ray casts can hit it. Its mesh is built in
/// its rect's own space and kept: it is rebuilt only when marked dirty or when the rect's size changes (texts
/// also when the canvas scale changes). Moving, tinting, fading and clipping apply when the batch is made and
/// never rebuild the mesh.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    internal readonly MeshBuilder m_mesh = new();
    internal bool m_meshDirty = true;
    internal bool m_queued;
    internal Vector2 m_builtSize = new(float.NaN);
    internal float m_builtScale = float.NaN;
    private float m_fadeFrom = 1, m_fadeTo = 1;
    private double m_fadeStart;
    private float m_fadeDuration;
    private bool m_fadeUnscaled;

    [Serialized] private Color m_color = Color.White;
    [Serialized] private bool m_raycastTarget = true;

    public Color Color { get => m_color; set => m_color = value; }

    /// <summary>The material set on the element; null draws it with the default UI material.</summary>
    public Material? Material { get; set; }

    public bool RaycastTarget { get => m_raycastTarget; set => m_raycastTarget = value; }

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The element's place in the last frame's draw order, or −1 when it was not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The mesh as last built, in the rect's space.</summary>
    public MeshBuilder Mesh => m_mesh;

    /// <summary>The rect the mesh is built in: the element's own, else the nearest one above it.</summary>
    public UiRect? RectTransform
    {
        get
        {
            for (var t = OwnerOrNull?.Transform; t != null; t = t.Parent)
                if (t is UiRect r) return r;
            return null;
        }
    }

    /// <summary>Asks for the mesh to be built again before the next drawing.</summary>
    public void MarkDirty()
    {
        if (OwnerOrNull is null) return;
        m_meshDirty = true;
        UiSystem.CurrentOrNull?.QueueGraphic(this);
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IVerticesDirtyListener l && components[i] is not Behaviour { Enabled: false })
            {
                try { l.OnVerticesDirty(this); }
                catch (Exception ex) { Log.Exception(ex, $"A mesh listener on \"{Object.Name}\" failed"); }
            }
    }

    /// <summary>Asks the layout above this element to be laid out again (its preferred size may have changed).</summary>
    public void MarkLayoutDirty()
    {
        if (OwnerOrNull is null) return;
        UiSystem.CurrentOrNull?.QueueLayoutAbove(Transform);
    }

    /// <summary>Marks both the mesh and the layout above it dirty.</summary>
    public void MarkAllDirty()
    {
        MarkDirty();
        MarkLayoutDirty();
    }

    /// <summary>Fills the mesh in the rect's space; the colour of the vertices is multiplied by <see cref="Color"/> when drawn.</summary>
    protected internal virtual void BuildMesh(MeshBuilder mesh, Rect rect, float canvasScale) =>
        mesh.AddRect(rect, new Rect(0, 0, 1, 1), Color.White);

    /// <summary>Whether <see cref="Color"/> tints the mesh; a graphic that colours its own vertices says no.</summary>
    protected internal virtual bool TintsMesh => true;

    /// <summary>Whether the mesh depends on the canvas's scale (texts rasterise at their on-screen size).</summary>
    protected internal virtual bool DependsOnCanvasScale => false;

    /// <summary>Whether a screen point inside the rect hits the element (a filled image hits only its filled part).</summary>
    public virtual bool AcceptsHit(Vector2 screenPoint, Camera? camera) => true;

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds; the mesh stays.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        m_fadeFrom = FadeAlpha;
        m_fadeTo = Math.Clamp(alpha, 0, 1);
        m_fadeUnscaled = ignoreTimeScale;
        m_fadeStart = ignoreTimeScale ? GameTime.UnscaledElapsed : GameTime.Elapsed;
        m_fadeDuration = float.IsNaN(duration) ? 0 : Math.Max(0, duration);
    }

    /// <summary>The alpha of the running fade (1 when none ran).</summary>
    public float FadeAlpha
    {
        get
        {
            if (m_fadeDuration <= 0) return m_fadeTo;
            double now = m_fadeUnscaled ? GameTime.UnscaledElapsed : GameTime.Elapsed;
            float t = (float)Math.Clamp((now - m_fadeStart) / m_fadeDuration, 0, 1);
            return m_fadeFrom + (m_fadeTo - m_fadeFrom) * t;
        }
    }

    protected override void OnEnabled()
    {
        UiSystem.Of(EngineContext.Current);
        MarkAllDirty();
    }

    protected override void OnDisabled()
    {
        Depth = -1;
        MarkLayoutDirty();
    }
}
