/*
 * Colours come from the fields, which waking overwrites with table entries where the indices can
 * be read. Refreshing changes only these fields; the label and background take the new colours at
 * the next SetStateOn. Either of the two may be absent.
 */
using Engine;

namespace Game.Ui;

/// <summary>Switches a label and a background between their on and off colours on request.</summary>
public sealed class UIChangeCompColor : Behaviour
{
    public UiText? m_Label;
    public Color m_IsOnTextColor = Color.Red;
    public int m_IsOnTextColorIndex;
    public Color m_IsOffTextColor = Color.White;
    public int m_IsOffTextColorIndex;
    public UiImage? m_Background;
    public Color m_IsOnBgColor = Color.Red;
    public int m_IsOnBgColorIndex;
    public Color m_IsOffBgColor = Color.White;
    public int m_IsOffBgColorIndex;

    protected override void OnAwake() => RefreshComponentColor();

    /// <summary>
    /// Disabling drops the on state, and enabling does not bring it back: the caller must call
    /// SetStateOn(true) again.
    /// </summary>
    protected override void OnDisabled() => SetStateOn(false);

    /// <summary>Re-reads the indexed colours from the colour table.</summary>
    public void RefreshComponentColor()
    {
        // When an index gives no colour, the one already in the field stays as the fallback.
        if (UiColorIndex.TryRead(m_IsOnTextColorIndex, out var c, needRecord: false)) m_IsOnTextColor = c;
        if (UiColorIndex.TryRead(m_IsOffTextColorIndex, out c, needRecord: false)) m_IsOffTextColor = c;
        if (UiColorIndex.TryRead(m_IsOnBgColorIndex, out c, needRecord: false)) m_IsOnBgColor = c;
        if (UiColorIndex.TryRead(m_IsOffBgColorIndex, out c, needRecord: false)) m_IsOffBgColor = c;
    }

    public void SetStateOn(bool isOn)
    {
        if (IsAlive(m_Label)) m_Label.Color = isOn ? m_IsOnTextColor : m_IsOffTextColor;
        if (IsAlive(m_Background)) m_Background.Color = isOn ? m_IsOnBgColor : m_IsOffBgColor;
    }
}
