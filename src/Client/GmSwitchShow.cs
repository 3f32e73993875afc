using Engine;
using Game.Core;
using Game.Tools;

namespace Client;

/// <summary>
/// <c>--gm SWITCH</c>: once the world's scene switch has ended and a second has passed, runs one of the GM switcher's
/// switches without arguments (SetGrassVisible, SetTerrainVisible, SetParticleVisible, SetReflectWatersVisible,
/// SetPostProcessingActive, SetResolution), as the GM console would, and logs what it answered.
/// </summary>
public sealed class GmSwitchShow : Behaviour
{
    public static readonly string[] Switches =
        ["SetGrassVisible", "SetTerrainVisible", "SetParticleVisible", "SetReflectWatersVisible", "SetPostProcessingActive", "SetResolution"];

    private string m_switch = "";
    private int m_countdown = -1;

    public static void Install(string name)
    {
        var o = new SceneObject("GmSwitchShow");
        o.KeepAcrossLoads();
        o.Add<GmSwitchShow>().m_switch = name;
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
        var gm = GMSceneObjectSwither.Instance;
        object result = m_switch switch
        {
            "SetGrassVisible" => gm.SetGrassVisible(),
            "SetTerrainVisible" => gm.SetTerrainVisible(),
            "SetParticleVisible" => gm.SetParticleVisible(),
            "SetReflectWatersVisible" => gm.SetReflectWatersVisible(),
            "SetPostProcessingActive" => gm.SetPostProcessingActive(),
            _ => gm.SetResolution(),
        };
        Log.Info($"--gm: {m_switch} answered {result}");
    }
}
