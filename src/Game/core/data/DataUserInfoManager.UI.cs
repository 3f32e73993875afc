using Engine;
using Game.Entity;
using Game.Ui;
using Ravel;

namespace Game.Core;

// The UI side: main-menu canvas requests, story timelines, name colours, big-map gestures and canvases.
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
            var player = go.Get<TimelinePlayer>();
            if (player != null) player.Stop();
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

    /// <summary>Colours the image with the colour of the view's name type; a colour text that does not parse leaves it as it is.</summary>
    public void SetEntityNameTypeColor(UiImage? img, ViewEntity? ve)
    {
        if (img == null || ve == null) return;
        var color = GetNameTypeColor(ve.nameType, ViewEntityManager.GetNameColor);
        if (color.HasValue) img.Color = color.Value;
    }

    public Action<Gesture>? bigMapEvent_start2Fingers;
    public Action<Gesture>? bigMapEvent_pinch;
    public Action<Gesture>? bigMapEvent_touchUp;
    private Gestures? m_bigMapGestures;

    /// <summary>
    /// Sends the two-finger starts, pinches and touch ends to the big map's functions, over UI too (the map is UI).
    /// A second registration replaces the first, so that no handler set is left subscribed for ever.
    /// </summary>
    public void RegisterBigMapGestures(LuaTable tt, LuaFunction? touchStart2Fingers, LuaFunction? pinch, LuaFunction? touchUp)
    {
        if (bigMapEvent_start2Fingers != null || bigMapEvent_pinch != null || bigMapEvent_touchUp != null)
        {
            Log.Warning("player data: the big-map gestures were registered again; the earlier handlers are replaced");
            UnsubscribeBigMapGestures();
        }
        var gestures = m_bigMapGestures = Gestures.Current;
        bigMapEvent_start2Fingers = ToLua(tt, touchStart2Fingers, "touchStart2Fingers");
        bigMapEvent_pinch = ToLua(tt, pinch, "pinch");
        bigMapEvent_touchUp = ToLua(tt, touchUp, "touchUp");
        gestures.TwoFingerTouchStarted += bigMapEvent_start2Fingers;
        gestures.Pinched += bigMapEvent_pinch;
        gestures.TouchEnded += bigMapEvent_touchUp;
        gestures.UiCompatibility = false;
    }

    /// <summary>Ends the big map's gesture subscriptions; the arguments are not used.</summary>
    public void UnRegisterBigMapGestures(LuaTable? tt = null, LuaFunction? touchStart2Fingers = null, LuaFunction? pinch = null, LuaFunction? touchUp = null)
    {
        var gestures = m_bigMapGestures ?? Gestures.Current;
        UnsubscribeBigMapGestures();
        gestures.UiCompatibility = true;
    }

    private void UnsubscribeBigMapGestures()
    {
        if (m_bigMapGestures is { } gestures)
        {
            gestures.TwoFingerTouchStarted -= bigMapEvent_start2Fingers;
            gestures.Pinched -= bigMapEvent_pinch;
            gestures.TouchEnded -= bigMapEvent_touchUp;
        }
        m_bigMapGestures = null;
        bigMapEvent_start2Fingers = bigMapEvent_pinch = bigMapEvent_touchUp = null;
    }

    // A failing script function is logged here, so that it cannot reach the gesture input or the frame.
    private static Action<Gesture>? ToLua(LuaTable tt, LuaFunction? fn, string name)
    {
        if (fn == null) return null;
        return gesture =>
        {
            try
            {
                fn.Call(tt, gesture);
            }
            catch (Exception ex) when (ex is LuaException or ObjectDisposedException)
            {
                Log.Error($"player data: the big map's {name} handler failed: {ex.Message}");
            }
        };
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] == '#') return ColorParse.Html(text, out color);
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
            case "clear": color = new Color(0, 0, 0, 0); return true;
            default: return false;
        }
    }

    public List<Canvas> uiCanvas = new();

    /// <summary>false: switches off every UI canvas but the top one; true: switches the same ones on again.</summary>
    public void SetCanvasEnable(bool bEnable)
    {
        if (bEnable)
        {
            foreach (var c in uiCanvas)
            {
                if (c == null) continue;
                c.Enabled = true;
                if (c.Name.Contains("MainMenu", StringComparison.Ordinal)) OnSetMainCityCanvasEnable(MainCitySource, true);
            }
            uiCanvas.Clear();
            return;
        }
        if (uiCanvas.Count > 0) SetCanvasEnable(true);
        var root = UIManager.Singleton()?.Canvas;
        if (root == null) return;
        root.Object.FindAllInTree(uiCanvas, includeInactive: true);
        uiCanvas.Remove(root);
        for (int i = uiCanvas.Count - 1; i >= 0; i--)
        {
            var c = uiCanvas[i];
            var parent = c.Transform.Parent;
            if (c.Name == uiTopCanvas || (parent != null && parent.Object.Name == uiTopCanvas))
            {
                uiCanvas.RemoveAt(i);
                continue;
            }
            if (!c.Enabled)
            {
                uiCanvas.RemoveAt(i);
                continue;
            }
            c.Enabled = false;
            if (c.Name.Contains("MainMenu", StringComparison.Ordinal)) OnSetMainCityCanvasEnable(MainCitySource, false);
        }
    }
}
