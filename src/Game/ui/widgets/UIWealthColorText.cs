using System.Globalization;
using Engine;
using Game.Config;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Colours a number text by its order of magnitude: its own colour below a hundred thousand, then the hundred
/// thousand, million and ten million colours of the light- or dark-background set the tables name.
/// </summary>
public sealed class UIWealthColorText : Behaviour
{
    public bool m_isWhiteBg;
    public Color m_defaultColor;
    private UiText? m_text;
    private string? m_oldStr;
    public int[]? m_swColorInWhiteBg, m_bwColorInWhiteBg, m_qwColorInWhiteBg;
    public int[]? m_swColorInBlackBg, m_bwColorInBlackBg, m_qwColorInBlackBg;

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    protected override void OnAwake()
    {
        m_text = Object.Get<UiText>();
        m_swColorInWhiteBg = ColorOf(const_UIconst.int_swTextNumColor1);
        m_bwColorInWhiteBg = ColorOf(const_UIconst.int_bwTextNumColor1);
        m_qwColorInWhiteBg = ColorOf(const_UIconst.int_qwTextNumColor1);
        m_swColorInBlackBg = ColorOf(const_UIconst.int_swTextNumColor2);
        m_bwColorInBlackBg = ColorOf(const_UIconst.int_bwTextNumColor2);
        m_qwColorInBlackBg = ColorOf(const_UIconst.int_qwTextNumColor2);
    }

    protected override void OnStart()
    {
        if (m_text == null || !IsAlive(m_text)) return;
        m_defaultColor = m_text.Color;
        CheckColor();
    }

    protected override void OnUpdate() => CheckColor();

    // A missing key or record leaves that step at the text's own colour, logged once per key.
    private static int[]? ColorOf(string key)
    {
        try
        {
            int id = ConfigDataMP.Getconst_UIconst()?.GetintVal(key) ?? 0;
            var (record, found) = ConfigDataMP.GetuiConfig_color((uint)id);
            if (found && record.m_color is { Length: >= 3 } c) return c;
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or IOException)
        {
            if (s_warned.Add(key)) Log.Warning($"wealth text: colour {key} could not be read ({ex.Message})");
            return null;
        }
        if (s_warned.Add(key)) Log.Warning($"wealth text: no colour record for {key}");
        return null;
    }

    /// <summary>The colour step of a value: 0 below 100,000, then 1, 2 and 3 for each further order of ten.</summary>
    public static int Magnitude(long value) => value < 100_000 ? 0 : value < 1_000_000 ? 1 : value < 10_000_000 ? 2 : 3;

    /// <summary>The number a wealth text shows: the content of its first tag pair when tagged, commas dropped.</summary>
    public static bool TryParseWealth(string text, out long value)
    {
        value = 0;
        if (text.Contains('<') || text.Contains('>'))
        {
            var pieces = text.Split('<', '>');
            if (pieces.Length < 3) return false;
            text = pieces[2];
        }
        return long.TryParse(text.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private void CheckColor()
    {
        if (m_text == null || !IsAlive(m_text)) return;
        var s = m_text.Text;
        if (s.Length == 0 || s == m_oldStr) return;
        m_oldStr = s;
        if (!TryParseWealth(s, out var value)) return;
        int[]? rgb = Magnitude(value) switch
        {
            0 => null,
            1 => m_isWhiteBg ? m_swColorInWhiteBg : m_swColorInBlackBg,
            2 => m_isWhiteBg ? m_bwColorInWhiteBg : m_bwColorInBlackBg,
            _ => m_isWhiteBg ? m_qwColorInWhiteBg : m_qwColorInBlackBg,
        };
        m_text.Color = rgb == null ? m_defaultColor : MyUtils.DecArrayToColor(rgb);
    }
}
