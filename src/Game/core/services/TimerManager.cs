using Engine;

namespace Game.Core;

/// <summary>
/// Runs every count-down, count-up and loop timer of the client in one per-frame pass, on real time since start-up.
/// Spare records are recycled so that registering normally allocates nothing.
/// </summary>
public sealed class TimerManager : Behaviour
{
    public const int MaxCachedTimers = 64;

    // Boxed once: a finishing count-down hands every finish callback the same integer 0.
    private static readonly object s_zero = 0;

    public List<TimerItem> m_TimersList = new();
    public List<TimerItem> m_CacheTimersList = new(MaxCachedTimers);
    public uint m_CurID;

    public static TimerManager? Instance;

    public static TimerManager? Singleton() => Instance;

    private static float Now => (float)GameTime.RealSinceStartup;

    protected override void OnAwake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    public TimerItem RegistNewTimer(EngineObject? owner, float totalNum, bool isCountDown, Action<float, float>? perFrameCallBack,
        Action<object>? finCallBack, object? param)
    {
        var item = TakeItem();
        item.Init(owner, totalNum, isCountDown, perFrameCallBack, finCallBack, param, NextId(), Now);
        m_TimersList.Add(item);
        return item;
    }

    public TimerItem RegistLoopTimer(EngineObject? owner, float firstDelayS, float perDelayS, int loopCount,
        Action<object>? finCallBack, object? param)
    {
        var item = TakeItem();
        item.Init(owner, firstDelayS, perDelayS, loopCount, finCallBack, param, NextId(), Now);
        m_TimersList.Add(item);
        return item;
    }

    public void UnRegistTimer(TimerItem? timer)
    {
        if (timer is null) return;
        m_TimersList.Remove(timer);
        timer.Dispose();
        if (m_CacheTimersList.Count < MaxCachedTimers && !m_CacheTimersList.Contains(timer))
            m_CacheTimersList.Add(timer);
    }

    public bool IsTimerInCount(uint id)
    {
        foreach (var t in m_TimersList)
        {
            if (t.m_ID != id) continue;
            if (t.m_IsCountDown ? t.m_CurNum > 0 : !t.m_IsLoopTimer && t.m_CurNum < t.m_TotalNum) return true;
        }
        return false;
    }

    public float GetTimerCurNum(uint id)
    {
        foreach (var t in m_TimersList)
            if (t.m_ID == id) return t.m_CurNum;
        return -1;
    }

    public uint GetGUID() => unchecked(++m_CurID);

    private uint NextId() => unchecked(++m_CurID);

    private TimerItem TakeItem()
    {
        var n = m_CacheTimersList.Count;
        if (n == 0) return new TimerItem();
        var item = m_CacheTimersList[n - 1];
        m_CacheTimersList.RemoveAt(n - 1);
        return item;
    }

    protected override void OnUpdate() => RunPass(Now);

    /// <summary>
    /// One pass from the last timer to the first, so that timers ending during the pass do not shift the ones still
    /// to visit, and timers added during it wait for the next pass.
    /// </summary>
    internal void RunPass(float now)
    {
        for (int i = m_TimersList.Count - 1; i >= 0; i--)
        {
            // Callbacks may have removed several timers; an index past the end is simply skipped.
            if (i >= m_TimersList.Count) continue;
            var item = m_TimersList[i];
            try
            {
                if (item.m_IsLoopTimer) LoopStep(item, now);
                else CountStep(item, now);
            }
            catch (Exception ex)
            {
                // The timer stays as it was and is tried again next pass; say so once per timer.
                if (!item.m_FailureLogged)
                {
                    item.m_FailureLogged = true;
                    Log.Exception(ex, $"timers: a callback of timer {item.m_ID} threw; it is retried every frame");
                }
            }
        }
    }

    private void CountStep(TimerItem item, float now)
    {
        var elapsed = now - item.m_RegistTime;
        item.m_CurNum = item.m_IsCountDown ? item.m_TotalNum - elapsed : elapsed;
        bool ownerAlive = EngineObject.IsAlive(item.m_Owner);
        if (item.m_PerFrameCallBack != null && ownerAlive) item.m_PerFrameCallBack(item.m_CurNum, item.m_TotalNum);

        bool ended = item.m_IsCountDown ? item.m_CurNum <= 0 : item.m_CurNum >= item.m_TotalNum;
        if (!ended) return;
        if (item.m_FinCallBack != null && EngineObject.IsAlive(item.m_Owner))
            item.m_FinCallBack(item.m_IsCountDown ? s_zero : item.m_TotalNum);
        UnRegistTimer(item);
    }

    private void LoopStep(TimerItem item, float now)
    {
        if (now < item.m_NextRunTime) return;
        if (!EngineObject.IsAlive(item.m_Owner))
        {
            UnRegistTimer(item);
            return;
        }
        item.m_FinCallBack?.Invoke(item);
        item.m_RunCount++;
        // Computed from the first run so that the schedule does not drift; late runs catch up one per pass.
        item.m_NextRunTime = item.m_RegistTime + item.m_PerDelayS * item.m_RunCount;
        if (item.m_LoopCount >= 1 && item.m_RunCount >= item.m_LoopCount) UnRegistTimer(item);
    }
}
