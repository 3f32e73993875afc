using System.Globalization;
using Engine;
using Game.Features;
using Game.Net;

namespace Client;

/// <summary>
/// <c>--server-clock YYYY-MM-DDTHH:MM:SS</c>: once the world's scene switch has ended (after the server's hello,
/// when there is a server), sets the server clock's offset so that it reads that local time, and has the
/// reminders check the new clock at once, so a run reaches a reminder's minute when it chooses.
/// </summary>
public sealed class ServerClockShow : SceneFinishedShow
{
    private DateTime m_clock;
    private bool m_set;

    public static void Install(DateTime clock) => Make<ServerClockShow>().m_clock = clock;

    protected override void OnLateUpdate()
    {
        if (m_set || !m_sceneFinished || FeaturePlayer.Entity() == null) return;
        m_set = true;
        KBEngineTime.SetOffsetMs((long)(m_clock.ToUniversalTime() - KBEngineTime.utcNow()).TotalMilliseconds);
        Log.Info($"--server-clock: the server clock reads {LocalEventPushManager.ServerNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        SceneObject.FindFirstOfType<LocalEventPushManager>()?.RefreshPushList();
    }
}
