using System.Collections;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Navigation;
using Game.World;

namespace Game.Core;

/// <summary>
/// Builds, once per run, the state-conflict tables and the walkable grid on a worker while the chunk item data
/// decodes on its own; start-up polls <see cref="IsInitizlized"/>. Also resets the player's data on return to login.
/// </summary>
public sealed class DataTopManager : Behaviour
{
    private static DataTopManager? instance;

    // Written by the worker, read by the main thread; volatile gives the release and acquire order.
    private volatile bool m_isInitialized;
    private volatile string? m_failure;
    private volatile bool m_workerRunning;

    public static DataTopManager? Instance => instance;

    public bool IsInitizlized => m_isInitialized;

    /// <summary>
    /// True when the worker has stopped on an error (a missing or unreadable walkable grid, a bad conflict table):
    /// start-up shows it and offers <see cref="RetryInitialization"/> instead of waiting without end.
    /// </summary>
    public bool IsFailed => m_failure != null && !m_workerRunning;

    public string? FailureMessage => m_failure;

    protected override void OnStart() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        Object.KeepAcrossLoads();
        Input.MultiTouch = true;
        if (instance != null) yield break;
        instance = this;
        StartWorker();
        SmoothLoadDataManager.Instance.InitData();
        while (!SmoothLoadDataManager.Instance.Inited) yield return null;
        while (!m_isInitialized) yield return null;
    }

    /// <summary>Starts the worker again after a failure; nothing while it runs or once it has finished.</summary>
    public void RetryInitialization()
    {
        if (m_isInitialized || m_workerRunning || !ReferenceEquals(instance, this)) return;
        Log.Info("data managers: building the conflict tables and the walkable grid again");
        StartWorker();
    }

    private void StartWorker()
    {
        m_workerRunning = true;
        m_failure = null;
        Worker.Run(BuildData);
    }

    // Runs off the main thread: touches only the conflict tables, the walkable grid, the config path and the flags.
    private void BuildData()
    {
        try
        {
            ConflictTable.InitConflictTable();
            ConflictTable.InitConflictPriorityTable();
            var path = ConfigData.GetLoadPath(true) + OfflineMapDataManager.FileName;
            var bytes = ConfigData.DecryptData(File.ReadAllBytes(path));
            OfflineMapDataManager.Instance.InitData(bytes);
            m_isInitialized = true;
        }
        catch (Exception ex)
        {
            m_failure = $"{ex.GetType().Name}: {ex.Message}";
            Log.Error($"data managers: the start-up data could not be built: {m_failure}");
        }
        finally
        {
            m_workerRunning = false;
        }
    }

    public void ResetAllDataManager()
    {
        DataUserInfoManager.Instance.ResetData();
        TeleporterManager.Instance.ResetData();
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_RESET_DATA, []);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_CLEAR_ALL_TIPS, []);
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
