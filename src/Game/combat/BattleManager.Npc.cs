/*
 * Chooses the player's current NPC and target, from taps and from the end of a move. OnTouchDown
 * stores where the finger landed; OnTouchStart hands the lifted finger to Tap, which casts a ray,
 * filters the views it hits and gives the first to SelectTapped to talk, walk or target.
 * OnHandlePlayerMoveEnd instead looks for the nearest NPC around the player. NPC choices from both
 * routes end in OnSelectNpc, which keeps curNpc and tells the views of the change. RegisterTouches
 * must be paired with UnregisterTouches, or the gesture source keeps the handlers.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Features;
using Game.Navigation;
using Game.Util;
using Game.World;

namespace Game.Combat;

// A tap on the scene picks what the player means: an NPC to talk to, a gatherable to walk to, or a target. The
// same component keeps the current NPC and picks the nearest one when the player stops.
public sealed partial class BattleManager
{
    public const string SelectedFxName = "SelectedFx";
    /// <summary>
    /// In squared pixels, 24 x 24 = 576, to match DistanceSquared. A move of exactly 24 is still a
    /// tap; 25 gives 625 and is not.
    /// </summary>
    public const float TapMoveLimitSquared = 576f;
    public const float TapRayLength = 100f;
    /// <summary>
    /// Beyond 3 from an interactive NPC, a tap makes the player walk there first; beyond 5,
    /// OnSelectNpc refuses a new selection. Talk measures in 3-D, OnSelectNpc in 2-D.
    /// </summary>
    public const float NpcWalkDistance = 3.0f, NpcSelectDistance = 5.0f, NearbyNpcRadius = 3.0f;
    private const double HighlightSeconds = 0.3;
    private const int NpcSelectedFx = 31600001;
    private static readonly int[] s_selectLayers = [9, 10, 11, 12, 14, 13];

    private ViewNPCBase? curNpc;
    public Vector2 touchDownPosition;
    private int m_layerMaskForSelect;
    /// <summary>The names of the layers a tap selects on, built on the first tap.</summary>
    public string[]? m_layersForSelect;
    /// <summary>Scratch list of the tapped NPC's skinned renderers.</summary>
    private readonly List<SkinnedMeshRenderer> m_tempSkinnedMeshRenderers = new();
    private readonly RayHit[] entityHits = new RayHit[GlobalConst.EntityHitsCount];
    /// <summary>
    /// Scratch list of the views under the last tap; the one at index 0 is chosen.
    /// </summary>
    private readonly List<ViewEntity> m_selectedViewEntity = new();
    private Gestures? m_gestures;
    private readonly Action<Gesture> m_onTouchDown, m_onTouchUp;

    /// <summary>The interactive patrol NPC nearest the player within a radius, with its squared distance (the patrol NPC manager's); tests give their own.</summary>
    public static Func<ViewAvatar, float, (ViewNPCBase? npc, float sqrDistance)> NearestPatrolNpc { get; set; } = DefaultNearestPatrolNpc;

    /// <summary>
    /// No manager gives a null NPC with distance 0, so callers must test the NPC before they
    /// compare distances.
    /// </summary>
    public static (ViewNPCBase? npc, float sqrDistance) DefaultNearestPatrolNpc(ViewAvatar player, float radius) =>
        ClientPatrolNPCManager.Instance?.GetNearestNpc(player, radius) ?? (null, 0);

    /// <summary>The scene type taps are judged in; tests give their own.</summary>
    public static Func<GameSceneType> CurrentSceneType { get; set; } = static () => GameSceneManager.Singleton()?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;

    /// <summary>The NPC the player has selected; another NPC first hears that it is no longer selected.</summary>
    public ViewNPCBase? m_curNpc
    {
        get => curNpc;
        set
        {
            // Setting the same NPC again sends no notice. The setter only deselects the old one;
            // the new NPC hears of its selection from OnSelectNpc. Code that writes curNpc
            // directly has to send the old NPC's notice itself.
            if (ReferenceEquals(curNpc, value)) return;
            if (curNpc is { IsDestroyed: false } old) old.OnSelectNpc(false, Vector3.Zero);
            curNpc = value;
        }
    }

    private void RegisterTouches()
    {
        // Kept so that the handlers are later removed from the instance they were added to, even
        // if Gestures.Current has changed.
        m_gestures = Gestures.Current;
        m_gestures.TouchStarted += m_onTouchDown;
        m_gestures.TouchEnded += m_onTouchUp;
    }

    private void UnregisterTouches()
    {
        if (m_gestures == null) return;
        m_gestures.TouchStarted -= m_onTouchDown;
        m_gestures.TouchEnded -= m_onTouchUp;
        m_gestures = null;
    }

    public void OnTouchDown(Gesture g)
    {
        if (g.Fingers.Count > 0) touchDownPosition = g.Fingers[^1].Position;
    }

    /// <summary>The finger lifted: a tap when it stayed within 24 pixels.</summary>
    public void OnTouchStart(Gesture g)
    {
        if (g.Fingers.Count == 0) return;
        var finger = g.Fingers[0];
        Tap(finger.Position, finger.IsOverUi);
    }

    /// <summary>
    /// Picks at most one view. A tap that fails any of the checks, or hits nothing selectable,
    /// leaves the present NPC and target as they are.
    /// </summary>
    internal void Tap(Vector2 p, bool overUi)
    {
        if (Vector2.DistanceSquared(p, touchDownPosition) > TapMoveLimitSquared) return;
        if (CurrentSceneType() == GameSceneType.ST_Not_In_Scene) return;
        if (overUi || DoraZaduBuildingManager.Instance.IsBuildMode) return;
        // The null array also marks the mask as not built: names and mask are made together here,
        // layer 9 setting bit 9 (512). Filling the public array beforehand would skip the mask.
        if (m_layersForSelect == null)
        {
            m_layersForSelect = [.. s_selectLayers.Select(l => ((LayerName)l).ToString())];
            foreach (int layer in s_selectLayers) m_layerMaskForSelect |= 1 << layer;
        }
        if (!enableClickRaycast || MainCamera.Instance is not { } camera || PlayerView is not { } player) return;
        // The performance levels keep no screen scale yet: taps are at full resolution.
        var ray = camera.ScreenPointToRay(new Vector3(p, 0));
        // Combining with the camera's culling mask leaves out layers the camera does not draw.
        int n = Physics.CastRayAll(ray, entityHits, TapRayLength, m_layerMaskForSelect & camera.CullingMask);
        if (n == 0) return;
        m_selectedViewEntity.Clear();
        for (int i = 0; i < n; i++)
        {
            var view = ViewOf(entityHits[i].Object);
            if (view == null || view.classType == ClassType.Creation || !ViewAvatar.CanBeSelected(view)) continue;
            if (Vector3.Distance(view.Transform.Position, player.Transform.Position) > player.playerSight) continue;
            // Several hits can lead to the same view, since ViewOf climbs from the hit object to
            // its parents.
            if (m_selectedViewEntity.Contains(view)) continue;
            // NPCs go to the front, so an NPC wins over a monster under the same tap. Other views
            // keep the order of the hits.
            if (view is ViewNPC) m_selectedViewEntity.Insert(0, view);
            else m_selectedViewEntity.Add(view);
        }
        if (m_selectedViewEntity.Count == 0) return;
        SelectTapped(player, m_selectedViewEntity[0]);
    }

    /// <summary>
    /// The hit object may be a child of the view's node, so the search climbs until it meets a live
    /// view; destroyed ones are passed over.
    /// </summary>
    private static ViewEntity? ViewOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (t.Object.Get<ViewEntity>() is { IsDestroyed: false } v) return v;
        return null;
    }

    /// <summary>
    /// The steps are not exclusive: a gatherable with an entity starts the walk and then also
    /// becomes the release target further down.
    /// </summary>
    private void SelectTapped(ViewAvatar player, ViewEntity c)
    {
        bool npcLike = c is ClientPatrolNPC || player.IsNpcFor(c);
        if (npcLike && c.classType != ClassType.Collection)
        {
            if (c is not ViewNPCBase npc) return;
            // A conflict holds back only the talk; the highlight still follows.
            if (!ConflictTable.IsEventConflict(player.ConflictCheckState, GlobalConst.ClientTryInterNpc, true)) Talk(player, npc);
        }
        else if (c.classType == ClassType.Collection) WalkToGatherable(player, c);
        if (npcLike) Highlight(player, c);
        // The rest is for targets. A CNpc gets past this line only when its force is that of a
        // monster.
        if (c.m_entity == null || c.classType == ClassType.Npc || (c.classType == ClassType.CNpc && c.m_entity.force != MonsterForce)) return;
        // Tapping the own avatar while it is already the target clears the target.
        if (ReferenceEquals(c, player) && ReferenceEquals(player.m_releaseTarget, c)) { player.ClearReleaseTarget(); return; }
        if (player.PreSelectTargetIsOn) player.ClearAutoSelectTarget();
        player.SetReleaseTarget(c, true);
        // The force condition belongs to Monster, CNpc and Whale; a PlunderPet refreshes the boss
        // bar whatever its force.
        if (c.classType is ClassType.PlunderPet || (c.classType is ClassType.Monster or ClassType.CNpc or ClassType.Whale && c.m_entity.force == MonsterForce))
            DataUserInfoManager.Instance.luaDataUserInfoManager?.RefreshBossBloodBarInView(c.m_id, c.m_entity.isBoss, true);
    }

    private void Talk(ViewAvatar player, ViewNPCBase npc)
    {
        // Also taken when the NPC is current but not selected, as it can be during the walk to it.
        // Tapping one already selected goes straight to its functions.
        if (!ReferenceEquals(npc, curNpc) || curNpc is { m_isSelected: false })
        {
            // Made current before the walk starts, which deselects the former NPC at once;
            // OnReachNpc does the selecting on arrival.
            m_curNpc = npc;
            if (Vector3.Distance(npc.Transform.Position, player.Transform.Position) > NpcWalkDistance && npc.CanInteract())
            {
                uint map = MyUtils.GetMapId(player.m_entity?.spaceNo ?? player.m_spaceID);
                var nav = NavCrossSceneManager.Instance ?? NavCrossSceneManager.InitStaticInstance();
                nav.NavigateToPosition(map, npc.Transform.Position, MyUtils.GetDefaultStopDisForNavigation(), null, OnReachNpc, false, npc, false, false, false);
            }
            else OnSelectNpc(curNpc, true, true);
            return;
        }
        OnSelectNpc(curNpc, true, true);
    }

    private static void WalkToGatherable(ViewAvatar player, ViewEntity c)
    {
        float radius = player.m_characterController?.Radius ?? 0;
        float pick = ConfigDataMP.NPC_Picks?.GetNPC_Pick((uint)(c.m_entity?.collectionId ?? 0)).record.m_pickDistance ?? 0;
        // The stop distance is the pick distance less the player's radius: 2 and 0.5 give 1.5.
        // With 0.3 and 0.5 it would be -0.2, so half the radius, 0.25, is used. A missing table or
        // controller counts as 0.
        float d = pick - radius;
        if (d < 0) d = radius / 2;
        if (Vector3.Distance(c.Transform.Position, player.Transform.Position) > d) player.MoveToPointWithPathFinding(c.Transform.Position, [c.Transform.Position], d, static _ => { }, true, false);
    }

    // The tapped NPC glows for 0.3 s and wears the selection effect for as long; each tap removes its own material.
    private void Highlight(ViewAvatar player, ViewEntity c)
    {
        var path = ConfigDataMP.Getconst_const()?.GetstringVal(const_const.string_xuanzhongNPCMat);
        if (!string.IsNullOrEmpty(path) && c is ViewNPCBase) c.AppendHighlightMaterial(path, m_tempSkinnedMeshRenderers);
        CombatFx.Request(NpcSelectedFx, c, list =>
        {
            // The effect comes through a callback, so the effect and the NPC are both checked
            // before they are joined.
            if (list is not { Count: > 0 } || list[0] is not { } fx || !EngineObject.IsAlive(fx) || c.IsDestroyed) return;
            fx.Transform.SetParent(c.m_rootPoint ?? c.Transform, false);
            // AutoHideClickEffect finds the effect by this name under the same root, so name and
            // parent must agree in both methods.
            fx.Name = SelectedFxName;
        });
        GlobalRoutineHost.StartRoutine(AutoHideClickEffect(c, path, m_waitOneThreeSeconds));
    }

    private static IEnumerator AutoHideClickEffect(ViewEntity c, string? path, WaitInstruction wait)
    {
        yield return wait;
        if (c.IsDestroyed) yield break;
        if (!string.IsNullOrEmpty(path)) c.HideHighlightEffect(path);
        var root = c.m_rootPoint ?? c.Transform;
        // Destroys at most one effect per tap, and leaving the loop there avoids walking on
        // through children that are being changed.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).Object is { Name: SelectedFxName } fx) { EngineObject.Destroy(fx); break; }
    }

    /// <summary>
    /// With isSelected false it is curNpc that is told and cleared, whichever NPC was passed; this
    /// needs no live player. Selecting does need one, for the distance.
    /// </summary>
    public void OnSelectNpc(ViewNPCBase? npc, bool isSelected, bool isShowFunc)
    {
        if (npc == null) return;
        var player = PlayerView;
        if (!isSelected)
        {
            if (curNpc is { IsDestroyed: false } old) old.OnSelectNpc(false, Vector3.Zero);
            curNpc = null;
            return;
        }
        if (player == null) return;
        float d = MyUtils.GetDistance2D(npc.Transform.Position, player.Transform.Position);
        // An NPC already selected is not selected again, and the distance limit does not apply to
        // it; at most its functions are shown.
        if (npc.m_isSelected)
        {
            if (isShowFunc && curNpc != null) curNpc.ShowNPCFunction(true, false, d, null);
            return;
        }
        if (d > NpcSelectDistance) return;
        // The setter deselects the former NPC before the new one is told, so the notices go out in
        // that order.
        m_curNpc = npc;
        npc.OnSelectNpc(true, player.Transform.Position);
        if (isShowFunc) npc.ShowNPCFunction(true, false, d, null);
    }

    public void OnReachNpc(bool isReach, object? param)
    {
        // The NPC may have been destroyed or switched off during the walk, and a walk that did not
        // arrive selects nothing.
        if (isReach && param is ViewNPCBase { IsDestroyed: false } npc && npc.Object.ActiveInTree) OnSelectNpc(npc, true, true);
    }

    /// <summary>After the stick is released, a walk ends or the player flies up or lands: the nearest NPC within 3 is selected.</summary>
    public void OnHandlePlayerMoveEnd()
    {
        // An NPC in the middle of an interaction is not replaced.
        if (PlayerView is not { } player || curNpc is { m_isInteraction: true }) return;
        var (a, aSq) = NearestServerNpc(player, NearbyNpcRadius);
        var (b, bSq) = NearestPatrolNpc(player, NearbyNpcRadius);
        // The patrol NPC wins a tie. The null test on a is needed because a missing server NPC
        // comes with distance 0, which would beat any real distance.
        var chosen = b != null && (a == null || bSq <= aSq) ? b : a;
        // Stopping near an NPC selects it without opening its functions.
        if (chosen is { m_isSelected: false }) OnSelectNpc(chosen, true, false);
    }

    private static (ViewNPCBase? npc, float sqrDistance) NearestServerNpc(ViewAvatar player, float radius)
    {
        ViewNPCBase? best = null;
        float bestSq = radius * radius;
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return (null, 0);
        var p = player.Transform.Position;
        foreach (var v in views.Values)
        {
            if (v is not ViewNPCBase npc || npc.IsDestroyed || !player.IsNpcFor(npc) || !npc.CanInteract() || !npc.IsInLimitedHeightRange(p)) continue;
            float sq = Vector3.DistanceSquared(npc.Transform.Position, p);
            // A radius of 3 starts the limit at 9, and an NPC exactly on it still counts. After
            // that only a strictly nearer one replaces the best, so the first of equals stays.
            if (sq <= bestSq && (best == null || sq < bestSq)) { best = npc; bestSq = sq; }
        }
        return (best, best == null ? 0 : bestSq);
    }

    private void OnHandleNpcOnSetSelectable(ViewNPCBase npc)
    {
        if (npc.m_isSelected && !npc.CanInteract()) { OnSelectNpc(npc, false, false); return; }
        // An NPC that has become interactive is not selected directly; the nearest search runs
        // again, as another may be closer.
        if ((curNpc == null || !curNpc.m_isSelected) && npc.CanInteract()) OnHandlePlayerMoveEnd();
    }

    private void OnHandleExitWaitTalk(ViewEntity v)
    {
        // Views of another class leave the selection untouched.
        if (v is ViewNPCBase npc && v.classType == ClassType.CNpc) OnSelectNpc(npc, false, false);
    }
}
