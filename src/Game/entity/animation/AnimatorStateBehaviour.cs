/*
 * Loads and places the effects of an animator state when the state is entered, and releases them
 * when it is left. OnStateEnter picks one effect list and starts a spawn routine per entry; each
 * finished load reaches OnSpawned, which calls StartFx at once or through a timer for the delay
 * still left. The lists fxGenerateList, routineList and fxGoList share one index, so slot i always
 * concerns the same configured effect. m_Active is the gate between the asynchronous steps and the
 * state: once OnStateExit clears it, late loads and timers hand their effect back instead of
 * showing it.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Entity;

/// <summary>
/// Spawns the effects configured on an animator state at bones of the model, each at its own delay, and stops,
/// pauses or resumes them. A "chargeLoop_" state ends its "start_" partner's effects with its own.
/// </summary>
public partial class AnimatorStateBehaviour : StateBehaviour
{
    /// <summary>
    /// Normalized time counts plays of the clip, 1 being one full pass, so an exit at 0.6 counts as
    /// a break and one at 1.0 as a natural end.
    /// </summary>
    private const float NaturalEnd = 0.999f;

    public List<FxOwnerStruct>? fxDatalist;
    public List<FxGenerateStruct>? fxGenerateList;
    public List<Transform?>? fxGoList;
    public List<Routine?>? routineList;
    public List<TimerItem>? timerList;
    /// <summary>
    /// Static, so all states share it; StartFx looks it up again once the cached object is dead.
    /// </summary>
    public static Transform? EffectRoot;
    public bool destroyFxWhenBreak;
    public ObjectPoolManager.PoolType poolType = ObjectPoolManager.PoolType.NoPool;
    public ViewEntity? entity;
    public ViewEntity? target;
    public bool m_Active;
    public AnimatorStateBehaviour[]? behaviors;
    public bool isPause;
    /// <summary>
    /// Taken once per entry, just before the spawns start, so loading time counts towards each
    /// effect's delay.
    /// </summary>
    private double m_enterTime;

    /// <summary>The clock of the delays (real time since start-up, seconds); tests drive it.</summary>
    public static Func<double> Now { get; set; } = static () => GameTime.RealSinceStartup;

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        m_Active = true;
        entity = ViewOf(animator);
        if (!DataUserInfoManager.Instance.SkillFxVisiable(entity)) return;
        entity?.OnAnimatorStateEnter(this);
        if (fxDatalist is not { Count: > 0 }) return;
        // A SkillTargetId of 0 means no target, and StartFx then passes null on to SetFxInfo.
        target = entity != null && entity.SkillTargetId != 0 ? ViewEntityManager.Instance?.GetViewEntityByID(entity.SkillTargetId) : null;
        if (ViewEntityManager.Instance is { } manager && manager.IsFxWholeCountOver(entity, target, GlobalConst.FXType.None)) return;
        // Set before any spawn, because the same pool type has to be used for spawning and for
        // every later Despawn.
        if (entity != null) poolType = entity.FxPoolType;
        var chosen = ChooseList(animator);
        if (chosen is not { Count: > 0 }) return;
        fxGenerateList = chosen;
        routineList ??= new();
        fxGoList ??= new();
        routineList.Clear();
        fxGoList.Clear();
        for (int i = 0; i < chosen.Count; i++)
        {
            // Every slot exists before the first load starts, so OnSpawned can store by index in
            // whatever order the loads finish.
            fxGoList.Add(null);
            routineList.Add(null);
        }
        m_enterTime = Now();
        for (int i = 0; i < chosen.Count; i++)
        {
            // A for loop shares its variable between closures; without this copy, a late callback
            // would see the final value of i.
            int index = i;
            var data = chosen[i];
            routineList[i] = GlobalRoutineHost.StartRoutine(ObjectPoolManager.Instance.SpawnAsync(data.respath ?? "", Vector3.Zero, Quaternion.Identity,
                null, poolType, null, fx => OnSpawned(fx, index, data, animator), -1));
        }
    }

    // The owner entry whose name the model's resource path (or, without a view, the animator's object) names.
    private List<FxGenerateStruct>? ChooseList(Animator animator)
    {
        // The first entry is the fallback, and a lone entry is used without checking its name.
        // With several entries the first match wins: the path test is a substring test, so an
        // owner "wolf" listed before "wolf_king" takes both models. The caller has already made
        // sure that the list is not empty.
        var chosen = fxDatalist![0]?.fxGenerateList;
        if (fxDatalist.Count < 2) return chosen;
        foreach (var owner in fxDatalist)
        {
            if (owner == null || owner.ownerName.Length == 0) continue;
            bool match = entity != null ? entity.resourcePath.Contains(owner.ownerName, StringComparison.Ordinal) : owner.ownerName == animator.Object.Name;
            if (match) return owner.fxGenerateList;
        }
        return chosen;
    }

    /// <summary>The view on the animator's object, else the view a shape-shift model's marker names.</summary>
    public static ViewEntity? ViewOf(Animator animator)
    {
        if (!EngineObject.IsAlive(animator)) return null;
        return animator.Object.Get<ViewEntity>() ?? animator.Object.Get<ViewTransform>()?.m_rootViewEntity;
    }

    private void OnSpawned(Transform fx, int index, FxGenerateStruct data, Animator animator)
    {
        // The state ended while the effect was loading, so the effect goes straight back.
        if (!m_Active)
        {
            ObjectPoolManager.Instance.Despawn(fx, poolType);
            return;
        }
        if (!EngineObject.IsAlive(fx) || !EngineObject.IsAlive(animator)) return;
        // Kept hidden until StartFx has placed it, otherwise it would show at the origin during
        // its delay.
        fx.Object.Activate(false);
        if (entity != null && EngineObject.IsAlive(entity)) SetLayerInTree(fx, entity.Object.Layer);
        if (fxGoList != null && index < fxGoList.Count) fxGoList[index] = fx;
        // The delay runs from state entry, not from the end of loading. With startTime 0.5, a load
        // of 0.2 seconds leaves a timer of 0.3, while a load of 0.6 starts the effect at once.
        double elapsed = Now() - m_enterTime;
        if (data.startTime <= elapsed)
        {
            StartFx(fx, data, animator);
            return;
        }
        // Without a timer manager the effect starts early rather than not at all.
        if (TimerManager.Instance is not { } timers)
        {
            StartFx(fx, data, animator);
            return;
        }
        timerList ??= new();
        // Declared before the call so that the callback can capture it and take its own entry out
        // of timerList; the null test covers a callback that runs before the assignment.
        TimerItem? item = null;
        item = timers.RegistLoopTimer(animator, (float)(data.startTime - elapsed), 0, 1, _ =>
        {
            if (item != null) timerList?.Remove(item);
            StartFx(fx, data, animator);
        }, null);
        timerList.Add(item);
    }

    public void StartFx(Transform? fxTrans, FxGenerateStruct data, Animator? animator)
    {
        // Checked again because the state may have ended between the load and the end of the
        // delay.
        if (!m_Active)
        {
            if (fxTrans != null && EngineObject.IsAlive(fxTrans)) ObjectPoolManager.Instance.Despawn(fxTrans, poolType);
            return;
        }
        if (fxTrans == null || !EngineObject.IsAlive(fxTrans) || animator == null || !EngineObject.IsAlive(animator)) return;
        // An empty path means the animator's own transform.
        var bone = string.IsNullOrEmpty(data.rootHierarchy) ? animator.Transform : animator.Transform.FindPath(data.rootHierarchy);
        fxTrans.SetParent(bone, keepWorld: false);
        fxTrans.LocalPosition = data.localPosition;
        fxTrans.LocalRotation = Quaternion.Identity;
        fxTrans.LocalScale = Vector3.One;
        // The effect was first placed under the bone to get its position; moving it to EffectRoot
        // with its world placement kept leaves it there while the model moves on.
        if (data.isNotFollowRoot)
        {
            if (EffectRoot == null || !EngineObject.IsAlive(EffectRoot)) EffectRoot = SceneObject.FindByName("EffectRoot")?.Transform;
            if (EffectRoot == null) return;
            fxTrans.SetParent(EffectRoot, keepWorld: true);
        }
        // An effect that ends up with no parent is never shown and goes back to the pool at the
        // bottom.
        if (fxTrans.Parent != null)
        {
            fxTrans.Object.Activate(true);
            SetAnimatorSpeedInTree(fxTrans, 1);
            // A one-shot effect schedules its own return: startTime 0.5 and endTime 2 give it 1.5
            // after its start. Looping ones stay until OnStateExit or StopFx.
            if (!data.loop) ObjectPoolManager.Instance.Despawn(fxTrans, poolType, data.endTime - data.startTime);
            if (entity != null && IsSkillCaster(entity.classType))
                FxInfo.SetFxInfo(fxTrans, GlobalConst.FXType.Skill_Animator, 0, entity, target, "");
            // Comes after activation and the speed reset above, so an effect starting during a
            // pause ends up frozen.
            if (isPause) PauseOne(fxTrans);
            return;
        }
        ObjectPoolManager.Instance.Despawn(fxTrans, poolType);
    }

    private static bool IsSkillCaster(ClassType type) =>
        type is ClassType.Avatar or ClassType.AvatarMirror or ClassType.CNpc or ClassType.Npc or ClassType.Monster or ClassType.Pet or ClassType.Summon;

    public override void OnStateExit(Animator animator, StateStatus state)
    {
        // Cleared first, so that loads and timers finishing from here on despawn their effect.
        m_Active = false;
        if (entity != null && EngineObject.IsAlive(entity)) entity.OnAnimatorStateExit(this);
        float t = state.NormalizedTime;
        if (t < NaturalEnd && destroyFxWhenBreak) StopFx();
        if (stateName.StartsWith("start_", StringComparison.Ordinal))
        {
            // A "start_" state that plays to its end skips StopFx, so its one-shot effects run on
            // into the charge loop; a broken one takes them down at once.
            if (t < NaturalEnd) StopFx();
        }
        else if (stateName.StartsWith("chargeLoop_", StringComparison.Ordinal))
        {
            // Stops at any normalized time, since leaving the loop ends the charge.
            // "chargeLoop_skill" then looks for "start_skill" among the animator's behaviours and
            // stops that one too.
            StopFx();
            string start = stateName.Replace("chargeLoop", "start", StringComparison.Ordinal);
            // Looked up once and kept for later exits.
            behaviors ??= animator.BehavioursOf<AnimatorStateBehaviour>();
            foreach (var b in behaviors)
                if (b.stateName == start)
                {
                    b.StopFx();
                    break;
                }
        }
        if (fxGenerateList == null || routineList == null || fxGoList == null) return;
        // Only looping effects are released here, because one-shots return on their own schedule.
        // After a StopFx both runtime lists are empty, and the index tests below let the loop pass
        // through harmlessly.
        for (int i = 0; i < fxGenerateList.Count; i++)
        {
            if (!fxGenerateList[i].loop) continue;
            if (i < routineList.Count && routineList[i] != null)
            {
                // Stops a load still under way, so that it cannot deliver a looping effect after
                // the exit.
                GlobalRoutineHost.StopRoutine(routineList[i]);
                routineList[i] = null;
            }
            if (i < fxGoList.Count && fxGoList[i] is { } fx)
            {
                if (EngineObject.IsAlive(fx)) ObjectPoolManager.Instance.Despawn(fx, poolType);
                fxGoList[i] = null;
            }
        }
    }
}
