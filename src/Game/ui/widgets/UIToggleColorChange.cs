using Engine;

namespace Game.Ui;

/// <summary>Gives texts and images the on or off colours of the toggle on the same object, following its state.</summary>
public sealed class UIToggleColorChange : Behaviour
{
    public UiText? m_Label;
    public List<UiText> m_Texts = new();
    public Color m_IsOnTextColor = Color.White;
    public int m_IsOnTextColorIndex;
    public Color m_IsOffTextColor = Color.White;
    public int m_IsOffTextColorIndex;
    public UiImage? m_Background;
    public List<UiImage> m_Images = new();
    public Color m_IsOnBgColor = Color.White;
    public int m_IsOnBgColorIndex;
    public Color m_IsOffBgColor = Color.White;
    public int m_IsOffBgColorIndex;
    private UiToggle? toggle;

    protected override void OnAwake()
    {
        RefreshComponentColor();
        toggle = Object.Get<UiToggle>();
        if (toggle == null) return;
        toggle.ValueChanged?.AddListener(OnToggleChanged);
        OnChangeToggleColor(toggle.IsOn);
    }

    protected override void OnDestroyed()
    {
        if (IsAlive(toggle)) toggle.ValueChanged?.RemoveListener(OnToggleChanged);
    }

    // The toggle's state as it stands when told, not the value the notification carries.
    private void OnToggleChanged(bool _)
    {
        if (IsAlive(toggle)) OnChangeToggleColor(toggle.IsOn);
    }

    /// <summary>Re-reads the indexed colours; an index without a record keeps the template colour.</summary>
    public void RefreshComponentColor()
    {
        if (UiColorIndex.TryRead(m_IsOnTextColorIndex, out var c, needRecord: true)) m_IsOnTextColor = c;
        if (UiColorIndex.TryRead(m_IsOffTextColorIndex, out c, needRecord: true)) m_IsOffTextColor = c;
        if (UiColorIndex.TryRead(m_IsOnBgColorIndex, out c, needRecord: true)) m_IsOnBgColor = c;
        if (UiColorIndex.TryRead(m_IsOffBgColorIndex, out c, needRecord: true)) m_IsOffBgColor = c;
    }

    public void OnChangeToggleColor(bool isOn)
    {
        var text = isOn ? m_IsOnTextColor : m_IsOffTextColor;
        var bg = isOn ? m_IsOnBgColor : m_IsOffBgColor;
        if (IsAlive(m_Label)) m_Label.Color = text;
        foreach (var t in m_Texts)
            if (IsAlive(t)) t.Color = text;
        if (IsAlive(m_Background)) m_Background.Color = bg;
        foreach (var i in m_Images)
            if (IsAlive(i)) i.Color = bg;
    }
}
