using System.Globalization;
using Engine;
using Game.Core;
using Game.Tools;

namespace Client;

/// <summary>
/// <c>--gm SWITCH[=TEXT]</c>: once the world's scene switch has ended and a second has passed, runs one of the GM
/// console's switches as the console would, and logs what it answered. The plain switches take no text; the
/// script-class, streamed-item and material switches take their key, the automatic walk its command and the effect
/// showcase its effect paths, separated by commas.
/// </summary>
public sealed class GmSwitchShow : Behaviour
{
    public static IReadOnlyList<string> Switches => GmConsoleAccess.Switches;

    private string m_switch = "";
    private string m_text = "";
    private int m_countdown = -1;

    /// <summary>Splits "NAME" or "NAME=TEXT"; false for a name the console does not have or a text where none belongs.</summary>
    public static bool TryParse(string? value, out string name, out string text, out string? error)
    {
        name = text = "";
        error = null;
        if (value is null)
        {
            error = "--gm needs a switch";
            return false;
        }
        int eq = value.IndexOf('=', StringComparison.Ordinal);
        name = eq < 0 ? value : value[..eq];
        text = eq < 0 ? "" : value[(eq + 1)..];
        if (!GmConsoleAccess.Switches.Contains(name))
        {
            error = "--gm needs one of: " + string.Join(", ", GmConsoleAccess.Switches);
            return false;
        }
        if (GmConsoleAccess.TakesText(name) != (eq >= 0) || (eq >= 0 && text.Length == 0))
        {
            error = GmConsoleAccess.TakesText(name) ? $"--gm {name} needs a text: {name}=TEXT" : $"--gm {name} takes no text";
            return false;
        }
        return true;
    }

    public static void Install(string value)
    {
        if (!TryParse(value, out var name, out var text, out _)) return;
        var o = new SceneObject("GmSwitchShow");
        o.KeepAcrossLoads();
        var show = o.Add<GmSwitchShow>();
        show.m_switch = name;
        show.m_text = text;
    }

    protected override void OnAwake() => EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);

    protected override void OnDestroyed() => EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);

    private void OnSceneFinished(object[] args)
    {
        if (m_countdown < 0) m_countdown = 30;
    }

    protected override void OnUpdate()
    {
        if (m_countdown < 0 || --m_countdown > 0) return;
        m_countdown = int.MaxValue;
        Log.Info($"--gm: {m_switch} answered {Run(m_switch, m_text)}");
    }

    /// <summary>Runs one switch of the console by name; its answer as text ("started" for the walk and the showcase).</summary>
    public static string Run(string name, string text)
    {
        var gm = GMSceneObjectSwither.Instance;
        object result = name switch
        {
            "SetGrassVisible" => gm.SetGrassVisible(),
            "SetTerrainVisible" => gm.SetTerrainVisible(),
            "SetParticleVisible" => gm.SetParticleVisible(),
            "SetReflectWatersVisible" => gm.SetReflectWatersVisible(),
            "SetPostProcessingActive" => gm.SetPostProcessingActive(),
            "SetResolution" => gm.SetResolution(),
            "SetScriptObjectVisible" => Keyed(gm, text, gm.SetScriptObjectVisible(text)),
            "SetSceneObjectVisible" => Keyed(gm, text, gm.SetSceneObjectVisible(text)),
            "SetMaterialVisible" => Keyed(gm, text, gm.SetMaterialVisible(text)),
            "GMAutoMove" => Started(() => gm.GMAutoMove(text)),
            _ => Started(() => EffectProfiler.PlayAllEffect(
                [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)], 0f)),
        };
        return result is bool b ? (b ? "true" : "false") : Convert.ToString(result, CultureInfo.InvariantCulture) ?? "";
    }

    private static string Keyed(GMSceneObjectSwither gm, string key, bool hid) =>
        hid && gm.hidedRenderers.TryGetValue(key, out var list)
            ? string.Format(CultureInfo.InvariantCulture, "true ({0} renderers hidden)", list.Count)
            : hid ? "true" : "false";

    private static string Started(Action start)
    {
        start();
        return "started";
    }
}
