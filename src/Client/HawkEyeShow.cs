using Engine;
using Game.Core;

namespace Client;

/// <summary>
/// <c>--hawk-eye</c>: once the world's scene switch has ended and a second has passed, switches hawk-eye vision on
/// as the player's ability does, and logs it ("hawk-eye: on").
/// </summary>
public sealed class HawkEyeShow : Behaviour
{
    private int m_countdown = -1;

    public static void Install()
    {
        var o = new SceneObject("HawkEyeShow");
        o.KeepAcrossLoads();
        o.Add<HawkEyeShow>();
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
        if (Nimbrel.PostProcess.PostProcessManager.Instance is not { } post)
        {
            Log.Error("hawk-eye: no post-process manager in this scene");
            return;
        }
        post.UseGlobalHawkEye = true;
        Log.Info($"hawk-eye: {(post.UseGlobalHawkEye ? "on" : "refused")}");
    }
}
