using Engine;
using Game.Config;
using Game.Core;

namespace Game.Render;

// The frame-rate watch: a window of real time measured frame by frame, and the offer of a lower level when the
// rate stays below the sheet's limit.
public sealed partial class PerformanceLevelManager
{
    /// <summary>The frame time the watch counts: real time, so a slowed or stopped game clock never hides a slow device.</summary>
    public static Func<float> FrameTime { get; set; } = () => GameTime.UnscaledDelta;

    /// <summary>One frame of the watch; the entity-view manager calls it every frame.</summary>
    public void Update()
    {
        var info = m_currentLevelInfo;
        if (info.Level == m_minLevel || info.RealLevel == m_minLoginLevel) return;
        if (m_bIsSceneLoading || m_bSavePowerMode)
        {
            m_elapse = 0;
            m_frameCount = 0;
            return;
        }
        // A level forced from the command line is the one to run at: no lower one is offered.
        if (m_stopFpsCheck || ForcedLevel != null) return;
        float dt = FrameTime();
        if (float.IsFinite(dt) && dt > 0) m_elapse += dt;
        m_frameCount++;
        if (m_elapse < m_fpsCheckTime) return;
        m_fps = m_elapse > 0 ? m_frameCount / m_elapse : m_fps;
        m_elapse = 0;
        m_frameCount = 0;
        Check();
    }

    private void Check()
    {
        if (m_fps >= m_limitFps) return;
        uint msg = Sheet()?.GetuintVal(performanceLevel_set.uint_reduceLevelWarn_msgID) ?? 0;
        m_stopFpsCheck = true;
        Log.Info($"render: {m_fps:0.#} frames a second is below {m_limitFps}; a lower performance level is offered");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [(Action)ReduceLevel, (Action)CancelReduce, msg]);
    }

    /// <summary>The offer's accept: one level lower (one login level lower in the login type); the offer closes in every case.</summary>
    public void ReduceLevel()
    {
        if (m_performanceType == PerformanceType.Login && m_minLoginLevel < m_defaultLoginLevel)
        {
            m_defaultLoginLevel--;
            SetPerformanceLevel(m_currentLevelInfo.Level);
        }
        else if (m_minLevel < m_currentLevelInfo.Level)
        {
            int lower = m_currentLevelInfo.Level - 1;
            SettingsStore.SetInt(PerformanceLevelKey, lower);
            SettingsStore.Remove(PerformanceCustomKey);
            SettingsStore.Save();
            SetPerformanceLevel(lower);
        }
        m_stopFpsCheck = false;
    }

    /// <summary>The offer's cancel: it closes, and measuring resumes.</summary>
    public void CancelReduce() => m_stopFpsCheck = false;
}
