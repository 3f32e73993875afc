/*
 * Lets the player select one release target, marked by a red or green ring, and hold one
 * pre-selected enemy under a separate mark. A search goes through CollectCandidates, which fills
 * two matching lists. The rules or the exchange run then pick an id, CandidateView turns it back
 * into a view, and SetReleaseTarget or SetAutoSelectTarget applies it. The player's view keeps one
 * ring of each colour and one mark, which move from target to target and are parked, hidden, under
 * the player. Effects arrive through callbacks, so each callback checks again what is alive and
 * selected. SetUpCombat loads the mark's settings and the sight beforehand.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Util;
using Game.World;

namespace Game.Entity;

// The player's release target (the red or green ring), its pre-selected enemy (a third mark) and the
// next-target button, all limited by the player's sight.
public partial class ViewAvatar
{
    public const string RingName = "jiaodiguanghuan";
    private const int SightCheckEveryFixedSteps = 3;

    /// <summary>
    /// This value holds until InitPlayerSight finds a positive range in the constants.
    /// </summary>
    public float playerSight = 30;
    public bool m_mannualySetReleaseTarget;
    public bool m_preSelectTargetIsOn;
    /// <summary>
    /// Zero means no mark is requested; the pre-selected target is still recorded.
    /// </summary>
    public uint m_preSelectEffectID;
    /// <summary>
    /// Name of the node on the target that the mark hangs from; HangMark uses the target's root
    /// when the lookup finds none.
    /// </summary>
    public string m_preSelectParentName = "";
    /// <summary>
    /// A negative value means the setting has not been read yet.
    /// </summary>
    private int m_petAutoChooseState = -1;
    /// <summary>
    /// Lives as long as the view, because each press of the next-target button builds on the
    /// presses before it.
    /// </summary>
    private readonly ReleaseTargetCycle m_exchangeRun = new();
    private int m_sightCheckStep;
    /// <summary>
    /// Filled together with m_candidateViews, one entry in each per accepted view. Both are reused,
    /// so their content lasts only until the next search.
    /// </summary>
    private readonly List<TargetCandidate> m_candidates = new();
    private readonly List<ViewEntity> m_candidateViews = new();

    /// <summary>Real time in seconds the next-target run is measured by; tests give their own.</summary>
    public static Func<float> RealTime { get; set; } = static () => (float)GameTime.RealSinceStartup;

    public bool PreSelectTargetIsOn => m_preSelectTargetIsOn;

    /// <summary>
    /// This is the run's own list, not a copy, so a caller that changes it changes the run.
    /// </summary>
    public List<int> m_selectedTargetIdList => m_exchangeRun.m_selectedTargetIdList;
    public float m_markLastExchangeTarget => m_exchangeRun.m_markLastExchangeTarget;

    /// <summary>"IsPetAutoChoose" with the player's global id, read once; 0 when never set.</summary>
    public int PetAutoChooseState
    {
        get
        {
            // The store is asked only while the cached value is negative; without an entity the
            // key ends in 0.
            if (m_petAutoChooseState < 0)
                m_petAutoChooseState = SettingsStore.GetInt("IsPetAutoChoose" + (m_entity?.gbId ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
            return m_petAutoChooseState;
        }
        // Changes the cached value only and writes nothing to the settings store. A negative value
        // makes the next read go to the store again.
        set => m_petAutoChooseState = value;
    }

    private static const_const? Consts
    {
        get
        {
            // An unavailable table becomes null, so callers keep their defaults: the sight stays
            // as it was and the effect ids become 0.
            try { return ConfigDataMP.Getconst_const(); }
            catch (ConfigTableUnavailableException) { return null; }
        }
    }

    /// <summary>The effect ids of the red and green rings ("chooseTarget_red_FxID", "chooseTarget_green_FxID").</summary>
    public static Func<(uint red, uint green)> RingFxIds { get; set; } = static () =>
        (Consts?.GetuintVal(const_const.uint_chooseTarget_red_FxID) ?? 0, Consts?.GetuintVal(const_const.uint_chooseTarget_green_FxID) ?? 0);

    /// <summary>The local player's combat set-up: sight, the pre-select mark, the arrow and the listeners.</summary>
    internal void SetUpCombat()
    {
        // Once listeners are registered, a repeated call does nothing, so the handlers are not
        // added twice.
        if (!isPlayer || HasRegisteredListeners) return;
        m_preSelectEffectID = Consts?.GetuintVal(const_const.uint_autoChooseTarget_FxID) ?? 0;
        if (m_preSelectEffectID != 0 && ConfigDataMP.fx_fxs?.Getfx_fx(m_preSelectEffectID) is ({ } fx, true)) m_preSelectParentName = fx.m_rootNode ?? "";
        InitPlayerSight();
        RegistorEventHandler();
        InitClosestArrow();
    }

    public void InitPlayerSight()
    {
        if (!isPlayer) return;
        var c = Consts;
        if (c == null) return;
        // The map is worked out from the entity's space, or from the view's own space id when
        // there is no entity.
        uint map = MyUtils.GetMapId(m_entity?.spaceNo ?? m_spaceID);
        // A map counts as a raid when the unlock table has a row for it; a missing table means it
        // is not one.
        bool raid = ConfigDataMP.challengeRaid_challengeRaidUnlocks?.GetchallengeRaid_challengeRaidUnlock((int)map).found ?? false;
        int sight = c.GetintVal(raid ? const_const.int_selectRangeInRaid : const_const.int_selectRange);
        // A zero or negative range is ignored and the previous sight stays.
        if (sight > 0) playerSight = sight;
    }

    /// <summary>Every third fixed step a release target beyond 1.2 sights is dropped.</summary>
    internal void UpdateReleaseTargetSight()
    {
        // Runs before the early return, so the arrow moves on every fixed step while the sight
        // check waits for its turn.
        UpdateClosestArrow(GameTime.FixedDelta);
        // The counter gives 1 and 2 on the first two steps, which return here; on the third it
        // reaches 3, the check runs and the count restarts.
        if (!isPlayer || ++m_sightCheckStep < SightCheckEveryFixedSteps) return;
        m_sightCheckStep = 0;
        // The destroyed test comes first, so the distance is measured only to a view that still
        // exists.
        if (m_releaseTarget is { } t && (t.IsDestroyed || !ReleaseTargetRules.KeepsReleaseTarget(Vector3.Distance(t.Transform.Position, Transform.Position), playerSight)))
            ClearReleaseTarget();
    }

    /// <summary>The relation of a view to this player in the current scene.</summary>
    public int RelationTo(ViewEntity target) =>
        GetEntityRelation(GameSceneManager.Singleton()?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene, target);

    private const int NpcRelation = 4;

    /// <summary>A client patrol NPC, an NPC view or a view whose relation is the NPC kind.</summary>
    public bool IsNpcFor(ViewEntity target) => target is ClientPatrolNPC || target is ViewNPCBase || RelationTo(target) == NpcRelation;

    /// <summary>
    /// A nonzero captureAvatar marks the monster as captured; a view without an entity counts as
    /// not captured.
    /// </summary>
    private static bool IsCapturedMonster(ViewEntity v) => v.classType == ClassType.Monster && (v.m_entity?.captureAvatar ?? 0) != 0;

    /// <summary>
    /// A refused target leaves the current selection as it was, and null is refused too: dropping a
    /// selection is the work of ClearReleaseTarget.
    /// </summary>
    public virtual void SetReleaseTarget(ViewEntity? target, bool mannual)
    {
        if (target == null || target.IsDestroyed || IsCapturedMonster(target)) return;
        // Only the honor PK scene asks the script, and it asks about the owning player, so a pet
        // is judged by its host. Without a script the target is not refused here.
        if (GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_HonorPK
            && m_avatar?.luaAvatar is { } pk && !pk.CanSelectInHonorPK(OwnerGbId(target))) return;
        if (!BornStateAllowsSelection(target)) return;
        // Selecting the same target again changes nothing, not even the manual flag, unless its
        // selected mark has been cleared in between.
        if (ReferenceEquals(m_releaseTarget, target) && target.m_beSelected) return;
        // The old target loses its flag before the field moves on; afterwards nothing here would
        // lead back to it.
        if (m_releaseTarget != null) m_releaseTarget.m_beSelected = false;
        m_releaseTarget = target;
        target.m_beSelected = true;
        m_mannualySetReleaseTarget = mannual;
        var lua = m_avatar?.luaAvatar;
        // The script hears of manual choices only; an automatic one stays on the client at this
        // point.
        if (mannual) lua?.setSelectedTarget(target.m_id);
        if (!IsNpcFor(target)) PutRing(target, initial: false);
        if (!isPlayer) return;
        // From here on only the local player's view acts: other views keep the selection and ring
        // but tell neither the interface nor the script.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SET_SELECTED_TARGET, [target]);
        if (IsCombatUnit(target)) lua?.getBuffInfo(target.m_id);
        if (mannual && DataUserInfoManager.Instance?.IsManageredByAI == true) lua?.selectAutoCombatTarget(target.m_id);
    }

    // A born state of none means the entity has no born presentation: it stands as a normal one.
    private static bool BornStateAllowsSelection(ViewEntity v) => MyUtils.CheckViewEntityBornState(v, BornStateEnum.none, false)
        || MyUtils.CheckViewEntityBornState(v, BornStateEnum.move, true) || MyUtils.CheckViewEntityBornState(v, BornStateEnum.soul, true)
        || MyUtils.CheckViewEntityBornState(v, BornStateEnum.normal, true);

    /// <summary>
    /// Gives the global id of the player behind a view: its own for an avatar, the host's for a
    /// mirror, pet or summon. It is 0 for other kinds, for a zero HostId and for a host that has no
    /// view.
    /// </summary>
    private static ulong OwnerGbId(ViewEntity target)
    {
        var views = ViewEntityManager.Instance;
        switch (target.classType)
        {
            case ClassType.Avatar: return target.m_entity?.gbId ?? 0;
            case ClassType.AvatarMirror or ClassType.Pet or ClassType.Summon when target.HostId != 0:
                return views?.GetViewEntityByID(target.HostId)?.m_entity?.gbId ?? 0;
            default: return 0;
        }
    }

    /// <summary>Views that fight: players, their mirrors, pets, summons and the monster kinds.</summary>
    public static bool IsCombatUnit(ViewEntity v) => v.classType is ClassType.Avatar or ClassType.AvatarMirror or ClassType.Pet
        or ClassType.Summon or ClassType.Monster or ClassType.MonsterGrp or ClassType.PlunderPet or ClassType.Whale or ClassType.CNpc;

    // Red on an enemy, green on anyone else; the other colour is parked. A ring not made yet is asked for once and
    // placed on whatever the release target is when it arrives.
    private void PutRing(ViewEntity target, bool initial)
    {
        bool enemy = RelationTo(target) == EntityRelation.Enemy;
        // The other colour is parked first, so when a target's relation changes from friend to
        // enemy the green ring goes before the red one shows.
        Park(enemy ? m_selectedFriendEffect : m_selectedEnemyEffect);
        var ring = enemy ? m_selectedEnemyEffect : m_selectedFriendEffect;
        if (ring != null && EngineObject.IsAlive(ring))
        {
            // The target also keeps a reference to its ring, which ClearReleaseTarget uses to take
            // the ring back.
            if (enemy) target.m_selectedEnemyEffect = ring; else target.m_selectedFriendEffect = ring;
            Place(ring, initial);
            return;
        }
        var (redId, greenId) = RingFxIds();
        string key = enemy ? const_const.uint_chooseTarget_red_FxID : const_const.uint_chooseTarget_green_FxID;
        int fxId = (int)(enemy ? redId : greenId);
        if (fxId <= 0) { WarnMissingRing(key); return; }
        // The colour is fixed when the request is made, but the target is read again when the
        // effect arrives, since the player may have chosen another or none by then.
        CombatFx.Request(fxId, this, list =>
        {
            if (list is not { Count: > 0 } || list[0] is not { } obj || !EngineObject.IsAlive(obj)) return;
            obj.Name = RingName;
            obj.Transform.LocalScale = Vector3.One;
            if (enemy) m_selectedEnemyEffect = obj; else m_selectedFriendEffect = obj;
            // With nothing selected any more, the new ring is kept hidden for the next selection
            // instead of being thrown away.
            if (m_releaseTarget is not { } now) { Park(obj); return; }
            if (enemy) now.m_selectedEnemyEffect = obj; else now.m_selectedFriendEffect = obj;
            Place(obj, initial);
        });
    }

    private static readonly HashSet<string> s_warnedRings = new();

    private static void WarnMissingRing(string key)
    {
        // Add returns false for a key already present, so each key is logged once, whichever view
        // asks. The lock covers the set only, not the logging.
        lock (s_warnedRings)
            if (!s_warnedRings.Add(key)) return;
        Log.Warning($"target ring: no effect id under \"{key}\"; the selection stands without a ring");
    }

    private void Place(SceneObject ring, bool initial)
    {
        if (initial) InitSelectEffect(ring);
        else SetSelectEffect(ring);
    }

    /// <summary>Puts the ring on the release target after a selection: parented, on its layer, shown and sized.</summary>
    public void SetSelectEffect(SceneObject? effect)
    {
        if (effect != null) PlaceRing(effect, false);
    }

    /// <summary>As <see cref="SetSelectEffect"/> when the player's view is made; a ring already in place is not started again.</summary>
    public void InitSelectEffect(SceneObject? effect)
    {
        if (effect != null) PlaceRing(effect, true);
    }

    private void PlaceRing(SceneObject ring, bool initial)
    {
        var target = m_releaseTarget;
        if (target == null || target.IsDestroyed) return;
        // Must be worked out before SetParent below, because after that the parent would match
        // every time and a ring that still needs starting would be skipped.
        bool placed = initial && ReferenceEquals(ring.Transform.Parent, target.Transform) && ring.SelfActive && target.Object.ActiveInTree;
        ring.Transform.SetParent(target.Transform, false);
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.Transform.LocalRotation = Quaternion.Identity;
        ring.Layer = target.Object.Layer;
        // Activating is what starts the effect, so a ring already showing on this target is left
        // running and only its placement and size are refreshed.
        if (!placed) ring.Activate(true);
        // The ring is a child and inherits the target's scale, so the rule receives that scale
        // along with the width.
        float s = ReleaseTargetRules.RingScale(TargetWidth(target), target.Transform.LocalScale.X);
        ring.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The width of a view's bounds: its character capsule, else its first collider, else 1.</summary>
    public static float TargetWidth(ViewEntity v)
    {
        // The width is the capsule's diameter in world units: a radius of 0.5 at a world scale of
        // 2 gives 0.5 * 2 * 2 = 2. Abs keeps it positive for a mirrored view.
        if (v.m_characterController is { } c && EngineObject.IsAlive(c)) return c.Radius * 2 * MathF.Abs(v.Transform.WorldScale.X);
        if (v.Object.Get<Collider>() is { } col && EngineObject.IsAlive(col)) return col.WorldBounds.Size.X;
        return 1;
    }

    /// <summary>
    /// Takes an effect off its target and keeps it hidden under the player for reuse. Nothing
    /// happens if the effect or this view is already gone.
    /// </summary>
    private void Park(SceneObject? fx)
    {
        if (fx == null || !EngineObject.IsAlive(fx) || IsDestroyed) return;
        fx.Transform.SetParent(Transform, false);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Activate(false);
    }

    /// <summary>
    /// Only a change to the player or to its target can alter the ring, so other ids are ignored.
    /// PutRing asks for the relation again and may swap the colour.
    /// </summary>
    public void UpdateSelectEffect(int entityId)
    {
        if (!isPlayer || m_releaseTarget is not { } target || target.IsDestroyed || IsNpcFor(target)) return;
        if (entityId != m_id && entityId != target.m_id) return;
        PutRing(target, initial: true);
    }

    public virtual void ClearReleaseTarget()
    {
        m_mannualySetReleaseTarget = false;
        if (m_releaseTarget is { } target)
        {
            target.m_beSelected = false;
            // The ring is moved back under the player and into the player's field, so the next
            // selection reuses it instead of requesting another.
            if (target.m_selectedEnemyEffect is { } red) { Park(red); m_selectedEnemyEffect = red; }
            if (target.m_selectedFriendEffect is { } green) { Park(green); m_selectedFriendEffect = green; }
            if (!isPlayer) target.m_selectedEnemyEffect = target.m_selectedFriendEffect = null;
        }
        // Remembered before the field is cleared, so the interface is told only when a selection
        // really ended.
        bool had = m_releaseTarget != null;
        m_releaseTarget = null;
        if (isPlayer && had) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_RELEASE_SELECTED_TARGET, []);
        // The pre-selected enemy goes as well, even when there was no release target.
        ClearAutoSelectTarget();
    }

    public void SetAutoSelectTarget(ViewEntity? target)
    {
        if (target == null || ReferenceEquals(target, m_AutoSelectTarget)) return;
        // Set before the effect is looked at, so the choice stands even when no mark can be shown.
        m_AutoSelectTarget = target;
        var mark = m_preSelectedEnemyEffect;
        if (mark == null || !EngineObject.IsAlive(mark))
        {
            if (m_preSelectEffectID == 0) return;
            CombatFx.Request((int)m_preSelectEffectID, target, list =>
            {
                if (list is not { Count: > 0 } || list[0] is not { } obj || !EngineObject.IsAlive(obj)) return;
                m_preSelectedEnemyEffect = obj;
                // The target may have been destroyed while the effect loaded; the mark is then
                // kept, parked, for the next one.
                if (target.IsDestroyed) { Park(obj); return; }
                target.m_preSelectedEnemyEffect = obj;
                HangMark(obj, target);
            });
            return;
        }
        // The old holder has to be read before HangMark moves the mark to its new parent.
        var previous = ViewAbove(mark.Transform.Parent);
        target.m_preSelectedEnemyEffect = mark;
        HangMark(mark, target);
        // A parked mark has this view above it, which is no former target and is left alone, as is
        // the new target.
        if (previous != null && !ReferenceEquals(previous, this) && !ReferenceEquals(previous, target)) previous.m_preSelectedEnemyEffect = null;
    }

    /// <summary>
    /// Climbs from the given node, itself included, to the nearest view, since the mark may hang on
    /// a node deep inside one.
    /// </summary>
    private static ViewEntity? ViewAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.Object.Get<ViewEntity>() is { } v) return v;
        return null;
    }

    private void HangMark(SceneObject mark, ViewEntity target)
    {
        var node = target.GetNodeByName(m_preSelectParentName, null) ?? target.Transform;
        mark.Transform.SetParent(node, false);
        mark.Transform.LocalPosition = Vector3.Zero;
        mark.Transform.LocalRotation = Quaternion.Identity;
        mark.Layer = target.Object.Layer;
        mark.Activate(true);
        float s = ReleaseTargetRules.RingScale(TargetWidth(target), target.Transform.LocalScale.X);
        mark.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// The mark is parked only if both it and the target exist, but the target is forgotten in
    /// either case.
    /// </summary>
    public void ClearAutoSelectTarget()
    {
        if (m_AutoSelectTarget is { } enemy && m_preSelectedEnemyEffect is { } mark)
        {
            Park(mark);
            enemy.m_preSelectedEnemyEffect = null;
        }
        m_AutoSelectTarget = null;
    }

    public void AutoExchangeReleaseTarget(object[]? args)
    {
        // Anything but a bool as first argument is ignored. Switching on only sets the flag;
        // switching off also drops the current mark.
        if (args is not { Length: > 0 } || args[0] is not bool on) return;
        m_preSelectTargetIsOn = on;
        if (!on) ClearAutoSelectTarget();
    }

    // The nine tests every search applies, walked in the view manager's order.
    private void CollectCandidates(bool nextTargetSearch)
    {
        m_candidates.Clear();
        m_candidateViews.Clear();
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        // The lists are already empty here, so without a view manager a search finds nobody rather
        // than an old candidate.
        if (views == null) return;
        bool honorPk = GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_HonorPK;
        var lua = m_avatar?.luaAvatar;
        int petState = PetAutoChooseState;
        foreach (var v in views.Values)
        {
            if (v == null || v.IsDestroyed) continue;
            float d = Vector3.Distance(v.Transform.Position, Transform.Position);
            bool isPet = v.classType == ClassType.Pet;
            // IsNpc, RefusedInHonorPK and Relation are constants here; the checks after
            // IsCandidate settle them for views that get that far.
            var facts = new TargetCandidateFacts(
                IsCombatUnit: IsCombatUnit(v), IsPlayer: v.isPlayer || ReferenceEquals(v, this), Visibility: 0,
                IsDead: v.HasState(CHARACTER_STATE.CS_DIE), IsReleaseTarget: ReferenceEquals(v, m_releaseTarget), Distance: d,
                IsNpc: false, IsPet: isPet, IsMyPet: isPet && v.HostId == m_id, RefusedInHonorPK: false, Relation: EntityRelation.Enemy,
                CanBeSelected: CanBeSelected(v));
            if (!ReleaseTargetRules.IsCandidate(facts, playerSight, petState, nextTargetSearch)) continue;
            // The costlier questions go to the scripts only for views that passed the rest.
            if (IsNpcFor(v) || RelationTo(v) != EntityRelation.Enemy) continue;
            if (honorPk && lua != null && !lua.CanSelectInHonorPK(v.m_entity?.gbId ?? 0)) continue;
            m_candidates.Add(new TargetCandidate(v.m_id, d, isPet));
            m_candidateViews.Add(v);
        }
    }

    /// <summary>A view the player may select: alive in the scene, shown, not captured.</summary>
    public static bool CanBeSelected(ViewEntity v) => !v.IsDestroyed && v.Object.ActiveInTree && !IsCapturedMonster(v);

    /// <summary>
    /// Finds the view in the last collected list, so it is only meaningful right after
    /// CollectCandidates; null when the id is not there.
    /// </summary>
    private ViewEntity? CandidateView(int id)
    {
        foreach (var v in m_candidateViews)
            if (v.m_id == id) return v;
        return null;
    }

    public void FindNearestReleaseTarget()
    {
        CollectCandidates(nextTargetSearch: false);
        // The span looks straight into the list's storage, so the list must not grow or shrink
        // while the rule reads it.
        if (ReleaseTargetRules.FindNearest(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_candidates)) is not int id) return;
        var winner = CandidateView(id);
        // The enemy already pre-selected is left as it is, so its mark is not hung again.
        if (winner == null || ReferenceEquals(winner, m_AutoSelectTarget) || IsCapturedMonster(winner) || !CanBeSelected(winner)) return;
        SetAutoSelectTarget(winner);
    }

    /// <summary>
    /// The arguments are not used. The pick counts as a manual choice, so the script hears of it;
    /// when the run gives no id the selection stays.
    /// </summary>
    public void ExchangeReleaseTarget(object[]? args)
    {
        CollectCandidates(nextTargetSearch: true);
        if (m_exchangeRun.Press(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_candidates), RealTime()) is int id
            && CandidateView(id) is { } choice)
            SetReleaseTarget(choice, true);
    }
}
