using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of a server monster: its born presentation (hidden, scaling in, stone, soul), the boss death dissolve,
/// the be-caught look, the line to its target and the first-sight task it claims for the player.
/// </summary>
public partial class ViewMonster : ViewEntity
{
    public const int NoRenderLayer = 31;
    private const float DefaultScaleTime = 0.2f;
    private const byte FirstSightTaskSource = 5;

    public bool m_bornEffectHasPlay;
    public int m_bornActionType;
    public int m_yaoshenTaskId;
    public float m_yaoshenTriggerDis;
    public bool m_inCatchedState;
    public string m_resourceName = "";
    public bool m_inStoneState;
    public string m_stoneMatPath = "";
    public bool m_inFadeState;

    /// <summary>The capsule as it was built; it is resized from these while the model scales.</summary>
    public float m_oriCapsuleRadius, m_oriCapsuleHeight;
    public Routine? m_scaleRoutine;

    private Routine? m_yaoshenCheck;

    public override int Hp { get => base.Hp; set { base.Hp = value; RefreshHudHp(); } }
    public override int HpMax { get => base.HpMax; set { base.HpMax = value; RefreshHudHp(); } }

    /// <summary>
    /// Spawns an effect by id at a point for an owner and hands the instance to the callback (null when none
    /// came). Until the effect library lands nothing spawns.
    /// </summary>
    public static Action<uint, Vector3, ViewEntity, Action<SceneObject?>> FxRequest { get; set; } = static (_, _, _, done) => done(null);

    /// <summary>Where unwanted effect instances go back to; destroying them stands in for the pool.</summary>
    public static Action<SceneObject> FxDespawn { get; set; } = static fx => { if (EngineObject.IsAlive(fx)) EngineObject.Destroy(fx); };

    /// <summary>The server clock the dissolve follows; replaceable so a test drives it.</summary>
    public static Func<double> ServerTimeMs { get; set; } = static () => KBEngineTime.GetServerRealTimeMS();

    protected virtual creep_base CreepRow => ConfigDataMP.creep_bases?.Getcreep_base((uint)(m_entity?.monsterId ?? 0)).record ?? creep_bases.Empty;

    private creep_bornState BornRow => ConfigDataMP.creep_bornStates?.Getcreep_bornState((uint)Math.Max(0, m_bornActionType)).record ?? creep_bornStates.Empty;

    /// <summary>Takes the monster's records and shows its current born, catch and dissolve states.</summary>
    public virtual void Init(EntityCommon en)
    {
        m_entity ??= en;
        // A view made again (a new body) shows the HP its entity has, not a full bar.
        InitCharacterProperty();
        RefreshHudHp();
        m_normalScale = Transform.LocalScale.X;
        var creep = CreepRow;
        m_bornActionType = creep.m_ifBornState;
        if (m_characterController is { } mover) { m_oriCapsuleRadius = mover.Radius; m_oriCapsuleHeight = mover.Height; }
        m_resourceName = creep.m_resource ?? "";
        m_stoneMatPath = ConfigDataMP.Getcreep_set()?.GetstringVal("mat_petrifiedState") ?? "";
        SetMonsterBornState();
        SetSelectedTargetLine();
        if (!HasCatchAndFirstSight) { if (en.bossDeadDisappearTime != 0) OnBossDeadDisappearTimeChange(); return; }
        TriggerYaoShenTask();
        if (en.captureAvatar != 0)
        {
            m_inCatchedState = true;
            ShowCatchedState();
        }
        if (en.bossDeadDisappearTime != 0) OnBossDeadDisappearTimeChange();
    }

    public virtual void OnBornStateChanged() => SetMonsterBornState();

    /// <summary>Shows the born state; exits run before entries, so stone to fade restores before it swaps again.</summary>
    public virtual void SetMonsterBornState()
    {
        uint s = m_entity?.bornState ?? 0;
        var rules = BornRules;
        if (rules.BornActions) ShowBornAction(s);
        bool fadeLike = s == BornStateEnum.fade || (rules.SoulIsFade && s == BornStateEnum.soul);
        if (s == BornStateEnum.stone || (rules.LayerOnSoul ? s is BornStateEnum.fade or BornStateEnum.soul : s == BornStateEnum.fade))
            MyUtils.SetLayerAndRestoreHUDLayer(Object, GetLayer(), null);
        if (s != BornStateEnum.stone && m_inStoneState) { m_inStoneState = false; ExitStoneState(); }
        if (!fadeLike && m_inFadeState) { m_inFadeState = false; ExitFadeState(); }
        if (s == BornStateEnum.stone && !m_inStoneState) { m_inStoneState = true; EnterStoneState(); }
        if (fadeLike && !m_inFadeState) { m_inFadeState = true; EnterFadeState(); }
        // A soul keeps the soul look but collides.
        if (rules.SoulIsFade && s == BornStateEnum.soul) SetCapsuleOn(true);
    }

    /// <summary>The born act of states invisible, appear and move, for bodies with a born presentation.</summary>
    protected void ShowBornAction(uint s)
    {
        if (m_bornActionType <= 0) return;
        switch (s)
        {
            case BornStateEnum.invisible:
                MyUtils.SetLayerAndRestoreHUDLayer(Object, NoRenderLayer, null);
                CreateBornEffect();
                break;
            case BornStateEnum.appear:
                BeginScaleIn();
                MyUtils.SetLayerAndRestoreHUDLayer(Object, GetLayer(), null);
                CreateBornEffect();
                break;
            case BornStateEnum.move:
                MyUtils.SetLayerAndRestoreHUDLayer(Object, GetLayer(), null);
                break;
        }
    }

    /// <summary>Which of the born presentations a class of body shows.</summary>
    /// <param name="BornActions">the invisible, appear and move states act</param>
    /// <param name="SoulIsFade">the soul state (8) keeps the fade look and turns the capsule back on</param>
    /// <param name="LayerOnSoul">the soul state takes the force layer</param>
    protected readonly record struct BornStateRules(bool BornActions, bool SoulIsFade, bool LayerOnSoul);

    protected virtual BornStateRules BornRules => new(true, true, true);

    /// <summary>Whether the born effect takes the body's layer of the moment (a summon's keeps its own).</summary>
    protected virtual bool BornEffectTakesLayer => true;

    /// <summary>Whether the body can be caught and carries a first-sight task (monsters only).</summary>
    protected virtual bool HasCatchAndFirstSight => true;

    private void BeginScaleIn()
    {
        var row = BornRow;
        float a = row.m_initScale;
        float t = MyUtils.IsZero(row.m_scaleTime) ? DefaultScaleTime : row.m_scaleTime;
        StartChangeScale(a, (m_normalScale - a) / t, m_normalScale);
    }

    /// <summary>Scales the model from <paramref name="from"/> to <paramref name="to"/> over frames, the capsule with it.</summary>
    public void StartChangeScale(float from, float speed, float to)
    {
        if (!Object.ActiveInTree) return;
        if (m_scaleRoutine != null) { GlobalRoutineHost.StopRoutine(m_scaleRoutine); m_scaleRoutine = null; }
        m_scaleRoutine = GlobalRoutineHost.StartRoutine(ChangeScale(from, speed, to));
    }

    private IEnumerator ChangeScale(float from, float speed, float to)
    {
        yield return null;
        float scale = from;
        ApplyScale(scale);
        bool up = to >= from;
        while (up ? scale < to : scale > to)
        {
            yield return Wait.EndOfFrame;
            if (!EngineObject.IsAlive(this)) yield break;
            scale += speed * GameTime.Delta;
            if (up ? scale >= to : scale <= to) break;
            ApplyScale(scale);
        }
        ApplyScale(to);
        m_scaleRoutine = null;
    }

    private void ApplyScale(float scale)
    {
        if (!EngineObject.IsAlive(this)) return;
        Transform.LocalScale = new Vector3(scale);
        // The mover's world capsule is its built size times the object's scale, so the capsule follows the model
        // at every step; the built size is written back in case something resized it meanwhile.
        if (m_characterController is { } mover && m_oriCapsuleHeight > 0)
        {
            mover.Radius = m_oriCapsuleRadius;
            mover.Height = m_oriCapsuleHeight;
        }
    }

    /// <summary>The born effect, once per view; it finishes on the global host even when the view is disabled meanwhile.</summary>
    public void CreateBornEffect()
    {
        if (m_bornEffectHasPlay) return;
        m_bornEffectHasPlay = true;
        uint fxId = BornRow.m_bornFx;
        if (fxId == 0) return;
        FxRequest(fxId, Position, this, fx =>
        {
            if (fx == null) return;
            if (!EngineObject.IsAlive(this)) { FxDespawn(fx); return; }
            if (BornEffectTakesLayer) MyUtils.SetLayerAndRestoreHUDLayer(fx, Object.Layer, null);
            fx.Transform.LocalScale = new Vector3(m_normalScale);
        });
    }

    protected void SetCapsuleOn(bool on)
    {
        if (m_characterController is { } mover) mover.Enabled = on;
    }

    public virtual void OnSelectedTargetIdChanged()
    {
        SetSelectedTargetLine();
        if (m_entity?.isBoss == 1) EventMgr.Instance.SendEvent(EventDef.EVENT_TARGET_ONTARGETCHANGED_BOSS, []);
    }

    /// <summary>The target id the line was last drawn to; 0 or our own id leaves the line as it is.</summary>
    public int TargetLineId { get; private set; }

    public void SetSelectedTargetLine()
    {
        int id = m_entity?.selectedTargetId ?? 0;
        if (id == 0 || id == m_id) return;
        if (CreepRow.m_targetLine <= 0) return;
        TargetLineId = id;
        SetSelectedTargetLine(id, (uint)CreepRow.m_targetLine);
    }

    public void OnMonsterRelive()
    {
        if (m_characterController is { } mover) mover.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        RemoveCatchEffect();
        if (m_inStoneState) { m_inStoneState = false; ExitStoneState(); }
        if (m_inFadeState) { m_inFadeState = false; ExitFadeState(); }
        RemoveBossDeadEffect();
        if (m_scaleRoutine != null) { GlobalRoutineHost.StopRoutine(m_scaleRoutine); m_scaleRoutine = null; }
        StopYaoShenCheck();
        base.OnDestroyed();
    }

    // ---- be caught

    public void OnCatchedEnter()
    {
        if (m_inCatchedState) return;
        m_inCatchedState = true;
        ShowCatchedState();
    }

    public void OnCatchedExit()
    {
        if (!m_inCatchedState) return;
        m_inCatchedState = false;
        RemoveCatchEffect();
        PlayAnimation(AniName.idleNormalHash, 0, 0);
    }

    private void ShowCatchedState()
    {
        var set = ConfigDataMP.Getspeel_set();
        CreateBeCatchedFx(set?.GetuintVal("beCatchedFX") ?? 0);
        CreateBeCatchedFx(set?.GetuintVal("beSpeeling") ?? 0);
        if (set?.GetstringVal("beCatchedAnimation") is { Length: > 0 } ani) PlayAnimation(Animator.StringToHash(ani), 0, 0);
    }

    public void CreateBeCatchedFx(uint key)
    {
        if (key == 0) return;
        FxRequest(key, Position, this, fx =>
        {
            if (fx == null) return;
            // An effect that arrives after the catch ended goes straight back.
            if (m_inCatchedState && EngineObject.IsAlive(this)) m_catchEffectList.Add(fx);
            else FxDespawn(fx);
        });
    }

    public override void RemoveCatchEffect()
    {
        // Read through the field: a view that was never caught makes no list on its way out.
        if (m_catchEffects is not { } effects) return;
        foreach (var fx in effects) FxDespawn(fx);
        effects.Clear();
    }

    // ---- first-sight task

    /// <summary>The task is open to be claimed (taken, not yet claimed): only then does the first sight claim it.</summary>
    public static bool CanCheckTask(int taskId) => MyUtils.GetTaskState(taskId) == TaskState.TASK_STAT_NOT_CLAIMED;

    private void TriggerYaoShenTask()
    {
        if (ConfigDataMP.wuwangYaoShen_firstSightTasks is not { } table) return;
        var (row, found) = table.GetwuwangYaoShen_firstSightTask((uint)templetID);
        if (!found) return;
        m_yaoshenTaskId = (int)row.m_taskId;
        if (!CanCheckTask(m_yaoshenTaskId)) return;
        m_yaoshenTriggerDis = row.m_triggerTaskDistance;
        YaoShenCheckRunning = true;
        m_yaoshenCheck = StartRoutine(YaoShenCheckLoop());
    }

    /// <summary>The view's template id (its first-sight task row).</summary>
    public int templetID;

    /// <summary>Claims a task on the local player's script avatar; replaceable so a test records the claim.</summary>
    public static Action<uint, byte, string> TaskClaim { get; set; } =
        static (task, src, param) => ViewEntityManager.Instance?.Player?.m_avatar?.luaAvatar?.taskClaim(task, src, param);

    public bool YaoShenCheckRunning { get; private set; }

    private IEnumerator YaoShenCheckLoop()
    {
        while (YaoShenCheckRunning)
        {
            CheckYaoShenTask();
            if (!YaoShenCheckRunning) yield break;
            yield return Wait.Seconds(1);
        }
    }

    public void CheckYaoShenTask()
    {
        if (!CanCheckTask(m_yaoshenTaskId)) { StopYaoShenCheck(); return; }
        var player = ViewEntityManager.Instance?.Player;
        if (player == null || !EngineObject.IsAlive(player)) return;
        if (Vector3.Distance(player.Position, Position) > m_yaoshenTriggerDis) return;
        StopYaoShenCheck();
        TaskClaim((uint)m_yaoshenTaskId, FirstSightTaskSource, (m_entity?.id ?? m_id).ToString(CultureInfo.InvariantCulture));
    }

    private void StopYaoShenCheck()
    {
        YaoShenCheckRunning = false;
        var r = m_yaoshenCheck;
        m_yaoshenCheck = null;
        if (r is { IsRunning: true }) r.Stop();
    }
}
