using Engine;

namespace Game.Core;

/// <summary>One timer of <see cref="TimerManager"/>; a caller's handle only until its timer ends, then recycled.</summary>
public sealed class TimerItem
{
    public EngineObject? m_Owner;
    public uint m_ID;
    public float m_TotalNum;
    public float m_CurNum;
    public bool m_IsCountDown;
    public bool m_IsLoopTimer;
    public Action<float, float>? m_PerFrameCallBack;
    public Action<object>? m_FinCallBack;
    public float m_PerDelayS;
    public int m_RunCount;
    public int m_LoopCount;
    public float m_RegistTime;
    public float m_NextRunTime;
    public object? m_Param;

    // A failing callback is retried every pass; its first failure is logged so that it does not go unseen.
    internal bool m_FailureLogged;

    public TimerItem() { }

    public TimerItem(EngineObject? owner, float totalNum, bool isCountDown, Action<float, float>? perFrameCallBack,
        Action<object>? finCallBack, object? param, uint id, float now)
    {
        Init(owner, totalNum, isCountDown, perFrameCallBack, finCallBack, param, id, now);
    }

    public TimerItem(EngineObject? owner, float firstDelayS, float perDelayS, int loopCount, Action<object>? finCallBack,
        object? param, uint id, float now)
    {
        Init(owner, firstDelayS, perDelayS, loopCount, finCallBack, param, id, now);
    }

    /// <summary>Sets the item up as a count-down or count-up timer registered at <paramref name="now"/>.</summary>
    public void Init(EngineObject? owner, float totalNum, bool isCountDown, Action<float, float>? perFrameCallBack,
        Action<object>? finCallBack, object? param, uint id, float now)
    {
        m_Owner = owner;
        m_ID = id;
        m_TotalNum = totalNum;
        m_IsCountDown = isCountDown;
        m_IsLoopTimer = false;
        m_PerFrameCallBack = perFrameCallBack;
        m_FinCallBack = finCallBack;
        m_PerDelayS = 0;
        m_RunCount = 0;
        m_LoopCount = 0;
        m_RegistTime = now;
        m_NextRunTime = now;
        m_CurNum = isCountDown ? totalNum : 0;
        m_Param = param;
        m_FailureLogged = false;
    }

    /// <summary>Sets the item up as a loop timer registered at <paramref name="now"/>.</summary>
    public void Init(EngineObject? owner, float firstDelayS, float perDelayS, int loopCount, Action<object>? finCallBack,
        object? param, uint id, float now)
    {
        m_Owner = owner;
        m_ID = id;
        m_PerDelayS = perDelayS;
        m_FinCallBack = finCallBack;
        m_Param = param;
        m_RunCount = 0;
        m_LoopCount = loopCount;
        m_IsLoopTimer = true;
        m_IsCountDown = false;
        m_PerFrameCallBack = null;
        m_TotalNum = 0;
        m_CurNum = 0;
        m_RegistTime = now + firstDelayS;
        m_NextRunTime = now + firstDelayS;
        m_FailureLogged = false;
    }

    public void Dispose()
    {
        m_Owner = null;
        m_Param = null;
        m_IsCountDown = false;
        m_IsLoopTimer = false;
        m_PerFrameCallBack = null;
        m_FinCallBack = null;
    }
}
