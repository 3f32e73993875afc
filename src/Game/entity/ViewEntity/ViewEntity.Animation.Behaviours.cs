using Engine;
using Game.Cameras;
using Game.Util;

namespace Game.Entity;

// The main animator's state behaviours, fetched once and kept until the animator changes, and those of the
// appended animators, gathered anew on every query.
public partial class ViewEntity
{
    private AnimatorStateBehaviour[]? m_aniStateBehaviours;
    private AnimatorStateBehaviourOfShakeCamera[]? m_aniStateBehavioursOfShakeCamera;
    private AnimatorRootMotion[]? m_rootMotionStateBehaviours;
    private Audio.FmodStateBehaviour[]? m_fmodStateBehaviours;
    private List<string>? m_stateNameListOfSkillCameraShake;
    private List<AnimatorStateBehaviour>? m_aniStateBehavioursAppend;

    /// <summary>The pool type of the view's effects.</summary>
    public Core.ObjectPoolManager.PoolType FxPoolType => m_poolType;

    public AnimatorStateBehaviour[]? AniStateBehaviours =>
        CachedAnimator() is { } ani ? m_aniStateBehaviours ??= ani.BehavioursOf<AnimatorStateBehaviour>() : null;

    public AnimatorStateBehaviourOfShakeCamera[]? AniStateBehavioursOfShakeCamera =>
        CachedAnimator() is { } ani ? m_aniStateBehavioursOfShakeCamera ??= ani.BehavioursOf<AnimatorStateBehaviourOfShakeCamera>() : null;

    public Audio.FmodStateBehaviour[]? fmodStateBehaviours =>
        CachedAnimator() is { } ani ? m_fmodStateBehaviours ??= ani.BehavioursOf<Audio.FmodStateBehaviour>() : null;

    public AnimatorRootMotion[]? rootMotionStateBehaviours =>
        CachedAnimator() is { } ani ? m_rootMotionStateBehaviours ??= ani.BehavioursOf<AnimatorRootMotion>() : null;

    // The creation writes the animator field directly, so the caches also go when the field no longer names
    // the animator they were taken from.
    private Animator? m_behavioursOf;

    private Animator? CachedAnimator()
    {
        var ani = Animator;
        if (!ReferenceEquals(ani, m_behavioursOf))
        {
            DropBehaviourCaches();
            m_behavioursOf = ani;
        }
        return ani;
    }

    /// <summary>The behaviours of every appended animator in list order; unchanged (or absent) without appended animators.</summary>
    public List<AnimatorStateBehaviour>? AniStateBehavioursAppend
    {
        get
        {
            if (m_aniAppendList is not { Count: > 0 }) return m_aniStateBehavioursAppend;
            var list = m_aniStateBehavioursAppend ??= new();
            list.Clear();
            foreach (var a in m_aniAppendList)
                if (EngineObject.IsAlive(a)) list.AddRange(a.BehavioursOf<AnimatorStateBehaviour>());
            return list;
        }
    }

    /// <summary>The states whose camera-shake behaviour is a skill's shake, gathered once.</summary>
    public List<string> StateNameListOfSkillCameraShake
    {
        get
        {
            if (m_stateNameListOfSkillCameraShake != null) return m_stateNameListOfSkillCameraShake;
            var list = new List<string>();
            if (AniStateBehavioursOfShakeCamera is { } shakes)
                foreach (var s in shakes)
                    if (MyUtils.CheckIfSkillShakeCamera(s)) list.Add(s.stateName);
            if (CachedAnimator() != null) m_stateNameListOfSkillCameraShake = list;
            return list;
        }
    }

    private void DropBehaviourCaches()
    {
        m_aniStateBehaviours = null;
        m_aniStateBehavioursOfShakeCamera = null;
        m_rootMotionStateBehaviours = null;
        m_fmodStateBehaviours = null;
        m_stateNameListOfSkillCameraShake = null;
    }

    /// <summary>
    /// Ends every effect the state behaviours spawned and every sound they play, the main animator's from the last
    /// to the first, then the appended animators' effects.
    /// </summary>
    public void StopAllStateBehaviourFxAndSounds()
    {
        if (Animator != null)
        {
            if (AniStateBehaviours is { } own)
                for (int i = own.Length - 1; i >= 0; i--) own[i].StopFx();
            m_aniStateBehaviours = null;
            if (fmodStateBehaviours is { } sounds)
                for (int i = sounds.Length - 1; i >= 0; i--) sounds[i].StopAll();
            m_fmodStateBehaviours = null;
        }
        if (AniStateBehavioursAppend is { } appended)
        {
            foreach (var b in appended) b.StopFx();
            appended.Clear();
        }
    }

    protected override void OnDestroyed()
    {
        StopAllStateBehaviourFxAndSounds();
        DestroyInstanceMaterial(Object);
        OnClearSelectedState();
        base.OnDestroyed();
    }
}
