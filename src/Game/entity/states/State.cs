using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>
/// A character state: created once per view and entered many times. It carries the animation it plays on entry,
/// a life time counted in fixed steps, and the hooks for entering, stepping and leaving.
/// </summary>
public class State
{
    // Looping animations that a re-entry does not restart when layer 0 already plays them, in the order tested.
    private static readonly int[] s_loopingHashes =
    [
        AniName.runFightHash, AniName.runNormalHash, AniName.runSlowHash, AniName.walkFightHash, AniName.walkNormalHash, AniName.idleNormalHash,
    ];

    public StateMachine? m_machine;
    public bool isActive;
    public float m_timeLength;
    public float timeSinceBegin;
    public int m_aniNameHash;
    public string m_aniName = "";
    public int animationLayer;
    public float animationNormalizedTime;
    public ViewEntity? m_owner;
    public StateStatus m_stateInfo;
    public StateStatus m_nextStateInfo;
    public Routine? playAnimationCr;

    public virtual float TimeSinceBegin => timeSinceBegin;
    public virtual float TimeLength => m_timeLength;

    public string animationName
    {
        get => m_aniName;
        set
        {
            m_aniName = value ?? "";
            m_aniNameHash = string.IsNullOrEmpty(m_aniName) ? 0 : Animator.StringToHash(m_aniName);
        }
    }

    public int animationNameHash { get => m_aniNameHash; set => m_aniNameHash = value; }

    public virtual void Enter(CharacterAI ai) => EnterBase(ai);

    private void EnterBase(CharacterAI ai)
    {
        RegistorEventListener();
        timeSinceBegin = 0;
        isActive = true;
        var animator = m_owner?.Animator;
        if (animator == null || m_aniNameHash == 0) return;
        if (!animator.InTransition(0) && Array.IndexOf(s_loopingHashes, m_aniNameHash) >= 0
            && animator.Current(0).NameHash == m_aniNameHash)
            return;
        if (IsEntryAnimationHeld(ai)) return;
        AppearPlayAnimation(ai);
    }

    /// <summary>Reports the state's kind and enters it with no time limit.</summary>
    protected void EnterAs(CharacterAI ai, CHARACTER_STATE kind)
    {
        ai.SetCharacterState(kind);
        m_timeLength = float.MaxValue;
        EnterBase(ai);
    }

    public virtual void Execute(CharacterAI ai)
    {
        if (m_timeLength <= timeSinceBegin) { isActive = false; return; }
        timeSinceBegin += Math.Clamp(GameTime.FixedDelta, 0, m_timeLength - timeSinceBegin);
    }

    public virtual void Exit(CharacterAI ai)
    {
        UnRegistorEventListener();
        isActive = false;
        StopPlayAnimationCrIfExist();
    }

    public virtual void SetParam(Vector3 param) { }
    public virtual void SetParam(int param) { }
    public virtual void SetParam() { }
    public virtual void SetParam(float a, float b) { }
    public virtual void SetParam(List<object?> param) { }
    public virtual void SetParam(bool param) { }

    public virtual void SetOwner(ViewEntity view) => m_owner = view;
    public ViewEntity? GetOwner() => m_owner;
    public void SetStateMachineAndAppear(StateMachine machine) => m_machine = machine;

    public virtual void RegistorEventListener() { }
    public virtual void UnRegistorEventListener() { }

    public void SetLifeTime(float t) => m_timeLength = t;

    /// <summary>Makes the next step clear <see cref="isActive"/>.</summary>
    public void SetTimeOver()
    {
        m_timeLength = 1;
        timeSinceBegin = 2;
    }

    public float GetRunningTime() => timeSinceBegin;
    public bool IsActive() => isActive;

    public void StopPlayAnimationCrIfExist()
    {
        if (playAnimationCr == null) return;
        if (EngineObject.IsAlive(m_owner)) m_owner.StopRoutine(playAnimationCr);
        playAnimationCr = null;
    }

    /// <summary>Shows or hides the skill charge bar.</summary>
    public virtual void ShowProgressBar(bool isShow, uint skillId, float duration, bool isBackward)
    {
        if (!isShow)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);
            return;
        }
        skill_skill? skill = null;
        if (ConfigDataMP.skill_skills?.m_items.TryGetValue(skillId, out var row) == true) skill = row;
        else Log.Warning($"state: no skill row for the charge bar of skill {skillId}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR,
            [skillId, true, skill?.m_skillIcon ?? "", skill?.m_name ?? "", duration, duration, isBackward]);
    }

    /// <summary>Plays the entry animation: a non-avatar's idle starts at a random point, the rest at the state's time.</summary>
    public void AppearPlayAnimation(CharacterAI ai)
    {
        var owner = m_owner;
        if (m_aniNameHash == 0 || owner == null || !owner.Object.ActiveInTree) return;
        if (this is IdleState && owner is not ViewAvatar)
        {
            owner.CrossFadeAnimation(m_aniNameHash, EngineRandom.Value, animationLayer);
            return;
        }
        if (owner.Animator?.RootMotion == true) owner.PlayAnimation(m_aniNameHash, animationNormalizedTime, animationLayer);
        else owner.CrossFadeAnimation(m_aniNameHash, animationNormalizedTime, animationLayer);
    }

    // The control check: while stunned or rooted, a barrier (0 or 3) of the current state's conflict event against
    // that control state keeps the entry animation from playing.
    private bool IsEntryAnimationHeld(CharacterAI ai)
    {
        var owner = m_owner;
        if (owner == null) return false;
        var set = owner.FullState;
        bool stunned = set.HasState((int)CHARACTER_STATE.CS_DIZZY), rooted = set.HasState((int)CHARACTER_STATE.CS_ROOTED);
        if (!stunned && !rooted) return false;
        int e = ConflictTable.GetStateEvent(ai.m_curState);
        if (e == 0) return false;
        var cells = ConfigDataMP.Getconflict_conflict().GetuintVal((uint)e);
        if (cells == null) return false;
        return (stunned && IsBarrier(cells, "4")) || (rooted && IsBarrier(cells, "7"));
    }

    private static bool IsBarrier(Dictionary<string, uint> cells, string column) =>
        cells.TryGetValue(column, out var r) && r is ConflictTable.Barrier or ConflictTable.SilentBarrier;
}
