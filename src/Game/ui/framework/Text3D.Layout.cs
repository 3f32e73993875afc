using Engine;

namespace Game.Ui;

// The text's font, alignment and sorting settings for both meshes, and sizing its layout element by measure.
public sealed partial class Text3D
{
    private static readonly TextLayout s_measure = new();
    private static bool s_copying;

    public UiFont? font
    {
        get => HasText ? m_textMesh!.Font : null;
        set { if (HasText) m_textMesh!.Font = value; if (HasShadow) m_shadowTextMesh!.Font = value; }
    }

    public int alignment
    {
        get => HasText ? m_textMesh!.Alignment : 0;
        set { if (HasText) m_textMesh!.Alignment = value; if (HasShadow) m_shadowTextMesh!.Alignment = value; }
    }

    public int anchor
    {
        get => HasText ? m_textMesh!.Anchor : 0;
        set { if (HasText) m_textMesh!.Anchor = value; if (HasShadow) m_shadowTextMesh!.Anchor = value; }
    }

    public float tabSize
    {
        get => HasText ? m_textMesh!.TabSize : 0;
        set { if (HasText) m_textMesh!.TabSize = value; if (HasShadow) m_shadowTextMesh!.TabSize = value; }
    }

    public int fontStyle
    {
        get => HasText ? m_textMesh!.FontStyle : 0;
        set { if (HasText) m_textMesh!.FontStyle = value; if (HasShadow) m_shadowTextMesh!.FontStyle = value; }
    }

    /// <summary>The renderers' sorting layer, by name as our renderers keep it.</summary>
    public string sortingLayer
    {
        get => IsAlive(m_textRender) ? m_textRender.SortingLayerName : "Default";
        set { if (IsAlive(m_textRender)) m_textRender.SortingLayerName = value; if (IsAlive(m_shadowTextRender)) m_shadowTextRender.SortingLayerName = value; }
    }

    /// <summary>The hidden measuring copy, for tests and diagnostics.</summary>
    internal TextMesh3D? MeasuringCopy => IsAlive(m_sizeTextMesh) ? m_sizeTextMesh : null;

    protected override void OnAwake()
    {
        // A copy of a mesh on this component's own object holds a copy of this component too: that one measures nothing.
        if (!HasText || s_copying) return;
        SceneObject copy;
        s_copying = true;
        try
        {
            copy = SceneObject.Instantiate(m_textMesh!.Object, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
        finally
        {
            s_copying = false;
        }
        m_sizeTextMesh = copy.Get<TextMesh3D>();
        m_sizeRender = copy.Get<MeshRenderer>();
        copy.Activate(false);
        copy.IsHidden = true;
        copy.KeepAcrossLoads();
    }

    protected override void OnEnabled() => Resize();

    protected override void OnDestroyed()
    {
        if (IsAlive(m_sizeTextMesh)) Destroy(m_sizeTextMesh.Object);
        m_sizeTextMesh = null;
        m_sizeRender = null;
    }

    /// <summary>
    /// Gives the layout element the text's size. Our text meshes report no renderer bounds, so the copy is
    /// measured by laying its text out: one font pixel at character size 1 is one world unit.
    /// </summary>
    private void Resize()
    {
        if (!IsAlive(m_layoutElement) || !IsAlive(m_sizeTextMesh) || !HasText) return;
        var copy = m_sizeTextMesh;
        var visible = m_textMesh!;
        copy.Text = visible.Text;
        // A copy made from a template keeps only serialised fields; the mesh's settings are carried over here.
        copy.Font = visible.Font;
        copy.FontSize = visible.FontSize;
        copy.CharacterSize = visible.CharacterSize;
        copy.RichText = visible.RichText;
        int size = copy.FontSize > 0 ? copy.FontSize : copy.Font?.ReferenceSize ?? 14;
        var settings = TextGenerationSettings.For(copy.Font, size, 0, 0);
        settings.RichText = copy.RichText;
        s_measure.Rebuild(copy.Text, settings);
        var scale = Transform.LocalScale;
        m_layoutElement.preferredWidth = s_measure.PreferredWidth * copy.CharacterSize * scale.X;
        m_layoutElement.preferredHeight = s_measure.PreferredHeight * copy.CharacterSize * scale.Y;
    }
}
