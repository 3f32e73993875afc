using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// A world-space text with a drop shadow: one set of properties drives the visible mesh and the shadow mesh
/// behind it. A "#" followed by six hexadecimal digits colours the text, and that colour's tags are removed.
/// A hidden copy of the visible mesh measures the text for the layout element.
/// </summary>
public sealed partial class Text3D : Behaviour
{
    public TextMesh3D? m_textMesh;
    public TextMesh3D? m_shadowTextMesh;
    public MeshRenderer? m_textRender;
    public MeshRenderer? m_shadowTextRender;
    public PreferredSizeHint? m_layoutElement;
    private MeshRenderer? m_sizeRender;
    private TextMesh3D? m_sizeTextMesh;

    private bool HasText => IsAlive(m_textMesh);
    private bool HasShadow => IsAlive(m_shadowTextMesh);

    public string? text
    {
        get => HasText ? m_textMesh!.Text : null;
        set
        {
            var v = value ?? "";
            if (LanguageManager.Instance.IsThaLanguage() && v.Contains(ThaiLanguageTool.m_warpTag, StringComparison.Ordinal))
                v = v.Replace(ThaiLanguageTool.m_warpTag, "", StringComparison.Ordinal);
            int hash = v.IndexOf('#', StringComparison.Ordinal);
            // Only "#" and six hexadecimal digits name a colour; anything else ("#1" in a player's name) is text.
            if (hash >= 0 && v.Length - hash - 1 >= 6 && IsHex(v.AsSpan(hash + 1, 6)))
            {
                var h = v.Substring(hash + 1, 6);
                color = MyUtils.HexToColor(h, color.A);
                v = v.Replace("</color>", "", StringComparison.Ordinal).Replace("<color=#" + h + ">", "", StringComparison.Ordinal);
            }
            if (HasText) m_textMesh!.Text = v;
            if (HasShadow) m_shadowTextMesh!.Text = v;
            Resize();
        }
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        if (s.Length < 6) return false;
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    public Color color
    {
        get => HasText ? m_textMesh!.Color : new Color(0, 0, 0, 1);
        set { if (HasText) m_textMesh!.Color = value; }
    }

    public Color shadowColor
    {
        get => HasShadow ? m_shadowTextMesh!.Color : new Color(0, 0, 0, 1);
        set { if (HasShadow) m_shadowTextMesh!.Color = value; }
    }

    public Vector2 shadowOffset
    {
        get => HasShadow ? new Vector2(m_shadowTextMesh!.Transform.LocalPosition.X, m_shadowTextMesh.Transform.LocalPosition.Y) : Vector2.Zero;
        set { if (HasShadow) m_shadowTextMesh!.Transform.LocalPosition = new Vector3(value, 0); }
    }

    public int fontSize
    {
        get => HasText ? m_textMesh!.FontSize : 0;
        set { if (HasText) m_textMesh!.FontSize = value; if (HasShadow) m_shadowTextMesh!.FontSize = value; }
    }

    public float characterSize
    {
        get => HasText ? m_textMesh!.CharacterSize : 0;
        set { if (HasText) m_textMesh!.CharacterSize = value; if (HasShadow) m_shadowTextMesh!.CharacterSize = value; }
    }

    public bool richText
    {
        get => HasText && m_textMesh!.RichText;
        set { if (HasText) m_textMesh!.RichText = value; if (HasShadow) m_shadowTextMesh!.RichText = value; }
    }

    public int sortingOrder
    {
        get => IsAlive(m_textRender) ? m_textRender.SortingOrder : 0;
        set { if (IsAlive(m_textRender)) m_textRender.SortingOrder = value; if (IsAlive(m_shadowTextRender)) m_shadowTextRender.SortingOrder = value; }
    }

    public float alpha
    {
        get => color.A;
        set
        {
            color = color with { A = value };
            shadowColor = shadowColor with { A = value };
        }
    }
}
