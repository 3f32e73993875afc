using System.Collections;
using Engine;
using Game.Config;
using Game.Ui;

namespace Game.Core;

// Waiting for the data managers on the patch screen, with a retry when their worker fails.
public sealed partial class MainStart
{
    /// <summary>Real seconds between automatic retries when no message box can be shown for a data failure.</summary>
    public float m_dataRetrySeconds = 5f;

    private bool m_dataFailureShown;

    /// <summary>
    /// Waits for the data managers, advancing the bar. A failure of their worker is shown on the patch screen with a
    /// retry, so that a missing or corrupt data file does not hold the start without end.
    /// </summary>
    private IEnumerator WaitForDataManagers()
    {
        double retryAt = double.MaxValue;
        while (DataTopManager.Instance == null || !DataTopManager.Instance.IsInitizlized)
        {
            var dm = DataTopManager.Instance;
            if (dm != null && dm.IsFailed && !m_dataFailureShown)
            {
                m_dataFailureShown = true;
                retryAt = ShowDataFailure(dm) ? double.MaxValue : GameTime.RealSinceStartup + m_dataRetrySeconds;
            }
            if (dm != null && m_dataFailureShown && GameTime.RealSinceStartup >= retryAt)
            {
                retryAt = double.MaxValue;
                RetryDataManagers(dm);
            }
            if (m_patchUIManager != null && !m_dataFailureShown)
                m_patchUIManager.Progress = Math.Min(1f, m_patchUIManager.Progress + GameTime.Delta * 5);
            yield return null;
        }
    }

    /// <summary>True when a box with a retry button is up; false when only the text could be shown.</summary>
    private bool ShowDataFailure(DataTopManager dm)
    {
        Log.Error($"start-up: the game data could not be prepared ({dm.FailureMessage}); offering a retry");
        if (m_patchUIManager == null) return false;
        m_patchUIManager.StepDetail = LanguageManager.Instance.Translate("游戏数据初始化失败，请重试") + " (" + dm.FailureMessage + ")";
        uint msgId = 0;
        try
        {
            msgId = ConfigDataMP.Getlogin_set()?.GetuintVal(login_set.uint_clientFix_msgID) ?? 0;
        }
        catch (Exception ex)
        {
            Log.Warning($"start-up: login_set is not available ({ex.Message}); retrying without a box");
        }
        return msgId != 0 && m_patchUIManager.ShowTips(msgId, _ => RetryDataManagers(dm), Quit, null);
    }

    private void RetryDataManagers(DataTopManager dm)
    {
        m_dataFailureShown = false;
        if (m_patchUIManager != null) m_patchUIManager.StepDetail = LanguageManager.Instance.Translate("初始化游戏数据...");
        dm.RetryInitialization();
    }
}
