using Engine;
using Game.Config;
using Game.Core;

namespace Game.Ui;

/// <summary>Reads the colours that the widgets name by an index into the colour table (its HTML colour text).</summary>
internal static class UiColorIndex
{
    private static readonly HashSet<int> s_warned = new();

    internal static void ResetForTests() => s_warned.Clear();

    /// <summary>
    /// The colour of record <paramref name="index"/>; false for index 0, a missing record, an unreadable table or
    /// a text the parser refuses, so that the caller keeps the colour it has.
    /// </summary>
    public static bool TryRead(int index, out Color color, bool needRecord)
    {
        color = default;
        if (index == 0) return false;
        string? text;
        try
        {
            var (record, found) = ConfigDataMP.GetuiConfig_color(unchecked((uint)index));
            if (!found && needRecord) return false;
            text = found ? record.m_color2 : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or IOException)
        {
            if (s_warned.Add(index)) Log.Error($"ui: colour {index} cannot be read ({ex.Message}); the template colour stays");
            return false;
        }
        if (DataUserInfoManager.TryParseHtmlColor(text, out color)) return true;
        // An empty or malformed colour text would paint the element in an unintended colour; keep the template's.
        if (s_warned.Add(index)) Log.Error($"ui: colour {index} has no valid colour text (\"{text}\"); the template colour stays");
        return false;
    }
}
