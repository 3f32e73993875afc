using Engine;
using Game.Core;
using Game.Entity;
using Game.World;
using Nimbrel.PostProcess;

namespace Client;

/// <summary>
/// <c>--time-freeze</c>: once the scene switch has ended, thirty frames later, marks the dungeon as frozen and
/// switches the time-freeze look on, as the server's freeze notice does, so every view shows the frozen look.
/// </summary>
public sealed class TimeFreezeShow : SceneFinishedShow
{
    private bool m_on;
    private int m_frames;

    public static void Install()
    {
        Make<TimeFreezeShow>();
    }

    protected override void OnLateUpdate()
    {
        if (m_on || !m_sceneFinished) return;
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || !IsAlive(player)) return;
        if (++m_frames < 30 || PostProcessManager.Instance is not { } post) return;
        m_on = true;
        post.CachedDunTimeFreezeFlag = true;
        post.IsInDunTimeFreeze = true;
        Log.Info("--time-freeze: the frozen look on");
    }
}
