using Engine;
using Game.Entity;

namespace Game.Core;

public sealed partial class DataUserInfoManager
{
    public const string MainCitySource = "duim";

    /// <summary>Counts, per source, the requests to switch the main-menu canvas on (index 0) and off (index 1).</summary>
    public void OnSetMainCityCanvasEnable(string source, bool flag)
    {
        source ??= "";
        if (!m_callRecords.TryGetValue(source, out var counts)) m_callRecords[source] = counts = [0, 0];
        counts[flag ? 0 : 1]++;
    }

    /// <summary>Stops and destroys the story timelines the scripts started.</summary>
    public void ClearPlayableDirector()
    {
        foreach (var go in playableDirectorList)
        {
            if (go == null) continue;
            // The timeline player belongs to the engine's timeline module; switching off stops what it plays.
            go.Activate(false);
            EngineObject.Destroy(go);
        }
        playableDirectorList.Clear();
    }

    private void OnStoryStart(object[] args)
    {
        if (args.Length == 0) return;
        var go = FindActive(args[0]);
        if (go != null && !playableDirectorList.Contains(go)) playableDirectorList.Add(go);
    }

    private void OnStoryEnd(object[] args)
    {
        if (args.Length == 0) return;
        var go = FindActive(args[0]);
        if (go != null) playableDirectorList.Remove(go);
    }

    private void OnFightInitScene(object[] args)
    {
        if (args.Length > 0) ClearPlayableDirector();
    }

    private static SceneObject? FindActive(object? name) =>
        name == null ? null : SceneObject.FindByName(Convert.ToString(name, System.Globalization.CultureInfo.InvariantCulture) ?? "");

    /// <summary>The colour of a name type, parsed once from its configured text; null when the text does not parse.</summary>
    internal Color? GetNameTypeColor(NameType type, Func<NameType, string?> configuredText)
    {
        if (nameTypeColors.TryGetValue(type, out var c)) return c;
        if (!TryParseHtmlColor(configuredText(type), out c)) return null;
        nameTypeColors[type] = c;
        return c;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "red": color = new Color(1, 0, 0, 1); return true;
            case "green": color = new Color(0, 1, 0, 1); return true;
            case "blue": color = new Color(0, 0, 1, 1); return true;
            case "white": color = new Color(1, 1, 1, 1); return true;
            case "black": color = new Color(0, 0, 0, 1); return true;
            case "yellow": color = new Color(1, 0.92156863f, 0.015686275f, 1); return true;
            case "cyan": color = new Color(0, 1, 1, 1); return true;
            case "magenta": color = new Color(1, 0, 1, 1); return true;
            case "grey": case "gray": color = new Color(0.5f, 0.5f, 0.5f, 1); return true;
            default: return false;
        }
    }
}
