using Engine;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// Views made and removed for server entities: a body of the entity's class with its controller and AI, placed
// on the ground, in the server's state; a second view for one id replaces the first.
public sealed partial class ViewEntityManager
{
    private const float DefaultRadius = 0.38f, DefaultHeight = 2f, StepOffset = 0.5f;

    private static readonly ClassType[] s_withoutController =
    [
        ClassType.Teleporter, ClassType.Creation, ClassType.OccupationPoint, ClassType.RelivePoint, ClassType.BuffPoint,
        ClassType.Barrier, ClassType.DuelFlag, ClassType.Crop, ClassType.SoulCardPillar,
    ];

    /// <summary>Builds the entity's view now (models and their loading come with the appearance work).</summary>
    public ViewEntity? CreateViewEntity(EntityCommon entity) =>
        CreateViewEntity(World.GameSceneManager.Singleton()?.GetCurSceneType() ?? Util.GameSceneType.ST_Not_In_Scene, entity);

    public ViewEntity? CreateViewEntity(Util.GameSceneType sceneType, EntityCommon entity)
    {
        if (BeginView(sceneType, entity, out bool laterController) is not { } view) return null;
        FinishView(view, entity, laterController);
        return view;
    }

    // A view begun by BeginViewEntity and not yet finished, with its entity and whether its capsule waits.
    private (ViewEntity View, EntityCommon Entity, bool LaterController)? m_unfinished;

    /// <summary>
    /// The first half of <see cref="CreateViewEntity(Util.GameSceneType, EntityCommon)"/>, for a view built over two
    /// frames behind the loading panel (the scene switch's player): the body, the view, its registry entry, its
    /// plate and its placement. <see cref="FinishViewEntity"/> in a later frame does the rest. Our own addition.
    /// </summary>
    public ViewEntity? BeginViewEntity(Util.GameSceneType sceneType, EntityCommon entity)
    {
        m_unfinished = null;
        if (BeginView(sceneType, entity, out bool laterController) is not { } view) return null;
        m_unfinished = (view, entity, laterController);
        return view;
    }

    /// <summary>
    /// The second half of a view begun by <see cref="BeginViewEntity"/>: its turn, state, class set-up, level of
    /// detail and announcement. Nothing for a view that is gone or was replaced in between (its entity left, or
    /// another view was made for the id); true when the view is finished.
    /// </summary>
    public bool FinishViewEntity(ViewEntity view)
    {
        if (m_unfinished is not { } begun || !ReferenceEquals(begun.View, view)) return false;
        m_unfinished = null;
        if (!EngineObject.IsAlive(view) || !ReferenceEquals(GetViewEntityByID(begun.Entity.id), view)) return false;
        using var step = FrameTimes.Measure(FrameTimes.EntityCreation);
        FinishView(view, begun.Entity, begun.LaterController);
        return true;
    }

    // The first half of a creation: the body, its view, the registry, the plate and the placement on the ground.
    // A capsule that joins the physics scene after the placement (laterController) is added by the second half,
    // so a crowd placed first and given its capsules after costs the physics scene one rebuild, not one per view.
    private ViewEntity? BeginView(Util.GameSceneType sceneType, EntityCommon entity, out bool laterController)
    {
        laterController = false;
        if (entity == null || !entity.inWorld) return null;
        using var step = FrameTimes.Measure(FrameTimes.EntityCreation);
        if (GetViewEntityByID(entity.id) != null) RemoveViewEntity(entity.id);

        var template = ResolveTemplate(entity);
        var obj = TakePreparedBody(entity, template) ?? InstantiateBody(entity, template);
        ViewEntity view = entity.classType switch
        {
            ClassType.Avatar => obj.Add<ViewAvatar>(),
            ClassType.AvatarMirror => obj.Add<ViewAvatarMirror>(),
            ClassType.Pet => obj.Add<ViewPet>(),
            ClassType.Npc or ClassType.CNpc => obj.Add<ViewNPC>(),
            ClassType.Teleporter => obj.Add<ViewTeleporter>(),
            ClassType.Barrier => obj.Add<ViewBarrier>(),
            ClassType.PlunderPet => obj.Add<ViewPlunderPet>(),
            ClassType.OccupationPoint => obj.Add<ViewOccupationPoint>(),
            ClassType.Collection => obj.Add<ViewCollection>(),
            ClassType.Idolum => obj.Add<ViewIdolum>(),
            ClassType.Creation => obj.Add<ViewCreation>(),
            ClassType.DuelFlag => obj.Add<ViewDuelFlag>(),
            ClassType.SoulCardPillar => obj.Add<ViewSoulCardPillar>(),
            ClassType.BuffPoint => obj.Add<ViewBuffPoint>(),
            ClassType.RelivePoint => obj.Add<ViewRelivePoint>(),
            ClassType.ReikiPoint => obj.Add<ViewReikiPoint>(),
            ClassType.DeclareWarPoint => obj.Add<ViewDeclareWarPoint>(),
            ClassType.Crop => obj.Add<ViewCrop>(),
            ClassType.Whale => obj.Add<ViewWhale>(),
            ClassType.Summon => obj.Add<ViewSummon>(),
            ClassType.Monster or ClassType.MonsterGrp => obj.Add<ViewMonster>(),
            _ => obj.Add<ViewEntity>(),
        };
        view.m_id = entity.id;
        view.m_entity = entity;
        view.m_ani = obj.Get<Animator>();
        view.Speed = entity.speed;
        view.resourcePath = template.resourcePr;
        switch (view)
        {
            case ViewMonster m: m.templetID = template.templetID; break;
            case ViewNPCBase n: n.templetID = template.templetID; break;
        }
        // Classes that show their record's name take it over, unless the record has none.
        if (template.templetName.Length > 0 && entity.classType is ClassType.Monster or ClassType.Pet or ClassType.PlunderPet or ClassType.Npc)
            entity.name = template.templetName;
        if (view is ViewAvatar)
        {
            var skins = view.m_skinnedMeshRenderers;
            skins.Clear();
            obj.FindAllInTree(skins);
            foreach (var skin in skins) skin.UpdateWhenOffscreen = true;
            skins.Clear();
        }
        view.isPlayer = entity.isPlayer();
        if (view is ViewTeleporter teleporter) teleporter.Init(entity);
        // Another view's capsule joins the physics scene once the view stands where it belongs: the ground query
        // does not see capsules, and a capsule added afterwards is taken over by the next query with the rest, so
        // a crowd entering at once costs the physics scene one rebuild per view instead of two.
        laterController = !view.isPlayer && Array.IndexOf(s_withoutController, entity.classType) < 0;
        if (!laterController && Array.IndexOf(s_withoutController, entity.classType) < 0) AddController(view);
        view.m_poolType = ObjectPoolManager.PoolType.Particle;
        CharacterAI ai = view is ViewAvatar ? new PlayerAI() : new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        Register(view);
        view.m_name = entity.name ?? "";
        if (HasNamePlate(view)) Ui.UIHudManager.Instance?.InitViewEntityName((int)sceneType, view, view.m_name, false);
        if (view.isPlayer && view is ViewAvatar avatar)
        {
            Player = avatar;
            obj.Tag = "PlayerSelf";
            var frustum = obj.Get<Cameras.RPGViewFrustum>() ?? obj.Add<Cameras.RPGViewFrustum>();
            frustum.OccludingLayers = GlobalConst.CameraOccludingLayer;
            frustum.AffectingTags = ["Untagged"];
            (obj.Get<Cameras.RPGCamera>() ?? obj.Add<Cameras.RPGCamera>()).Init();
        }
        // An avatar's entity keeps its view, through which the scripts reach it.
        if (view is ViewAvatar && entity.classType == ClassType.Avatar) entity.view = view;

        // A body without colliders has nothing for the physics scene to take over; its capsule, added next, is
        // taken over by the next query.
        view.OnPositionChanged(entity.position, true, 5000, !laterController || obj.FindAllInTree<Collider>().Count > 0);
        return view;
    }

    // The second half: the capsule (when it waited for the placement), the turn, the state, the class's set-up,
    // the level of detail and the announcement.
    private void FinishView(ViewEntity view, EntityCommon entity, bool laterController)
    {
        if (laterController) AddController(view);
        var ai = view.m_characterAI!;
        view.ClearRotateTween();
        view.Transform.EulerAngles = new System.Numerics.Vector3(0, entity.direction.Z, 0);
        view.OnSetHeading(entity.direction, true);

        view.FullState = view.GetCurrentState();
        if (ai.m_curState == CHARACTER_STATE.CS_NONE && !Array.Exists(ViewEntity.g_allMutexState, b => view.FullState.HasState(b) && b != 0))
            ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        if (entity.classType is not (ClassType.Npc or ClassType.CNpc or ClassType.Collection or ClassType.Teleporter or ClassType.ReikiPoint))
            view.SetVisibility();
        if (view is ViewMonster monster) monster.Init(entity);
        else if (view is ViewNPC npcView) npcView.Init(entity);
        else if (view is ViewBarrier barrier) barrier.Init(entity);
        else if (view is ViewPet pet) pet.Init(entity);
        else if (view is ViewOccupationPoint point) point.Init(entity);
        else if (view is ViewCollection collection) collection.Init(entity);
        else if (view is ViewCrop crop) crop.Init(entity);
        else if (view is ViewCreation creation) creation.Init(entity);
        else if (view is ViewReikiPoint reiki) reiki.Init(entity);
        else if (view is ViewDuelFlag flag)
        {
            flag.Init(entity);
            m_singleDuelFlags[entity.duelUUID] = flag;
        }
        else if (view is ViewPointBase worldPoint) worldPoint.Init(entity);
        else if (view is ViewSoulCardPillar pillar) pillar.Init(entity);
        else if (view is ViewAvatar avatarView) avatarView.Init(entity);
        if (view.isPlayer) view.OnUpdateSkills();
        view.RefreshDunTimeFreezeState();
        RefreshLod(entity, view);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, [entity.id]);
        ReleaseHeld(entity);
    }

    private static void AddController(ViewEntity view)
    {
        var mover = view.Object.Add<CharacterMover>();
        mover.SlopeLimit = view.isPlayer ? 60 : 90;
        mover.MinMoveDistance = 0;
        mover.Radius = DefaultRadius;
        mover.Height = DefaultHeight;
        view.m_characterController = mover;
        view.SetCharacterController(mover.Radius, mover.Height, StepOffset);
    }

    // Which views carry a plate; the world objects get theirs with their own view classes.
    private static bool HasNamePlate(ViewEntity view) => view.m_entity!.classType switch
    {
        ClassType.Avatar or ClassType.AvatarMirror or ClassType.Summon => true,
        ClassType.Monster or ClassType.Pet or ClassType.PlunderPet => IsShowName(view),
        _ => false,
    };

    /// <summary>Whether the view's name is shown: monsters and plunder pets by their creature record, summons by theirs.</summary>
    public static bool IsShowName(ViewEntity view)
    {
        var entity = view.m_entity;
        if (entity == null) return true;
        var id = entity.classType switch
        {
            ClassType.Monster or ClassType.PlunderPet => entity.monsterId,
            ClassType.Summon => entity.summonId,
            _ => 0,
        };
        if (id == 0) return true;
        var table = Config.ConfigDataMP.creep_bases;
        return table != null && table.Getcreep_base((uint)id).record.m_isNameDisplay == 1;
    }

    /// <summary>Makes a registered view again from its entity as it stands now (its class's template, name and state).</summary>
    public void ReCreateViewEntity(int entityId)
    {
        // A view still waiting to be built reads the entity as it stands then: nothing to make again.
        if (GetViewEntityByID(entityId) is not { m_entity: { } entity } old) return;
        var template = ResolveTemplate(entity);
        string why = template.resourcePr != old.resourcePath
            ? $"its template changes from \"{old.resourcePath}\" to \"{template.resourcePr}\""
            : "fields its body is made from changed";
        Log.Info($"views: the view of {entity.classType} {entityId} is made again: {why}");
        var parent = old.Transform.Parent;
        RemoveViewEntity(entityId);
        var made = CreateViewEntity(entity);
        if (made != null && parent != null && EngineObject.IsAlive(parent)) made.Transform.SetParent(parent, true);
    }

    public void RemoveViewEntity(EntityCommon entity) => RemoveViewEntity(entity.id);

    /// <summary>The entity left the world: its auras end with its view.</summary>
    public void RemoveViewEntityByLeaveWorld(EntityCommon entity) => RemoveViewEntityByLeaveWorld(entity.id);

    /// <summary>
    /// The entity of <paramref name="id"/> left the world. When it is the player, its own route and the loot around
    /// it go too: a later session starts without them. A view only made again keeps both.
    /// </summary>
    public void RemoveViewEntityByLeaveWorld(int id)
    {
        var view = GetViewEntityByID(id);
        if (view == null) return;
        view.ExitAllAureoles();
        bool player = ReferenceEquals(view, Player);
        RemoveViewEntity(id);
        if (!player) return;
        Game.Navigation.PathFindCommand.ClearRouteLine();
        Game.Features.DropItemController.ClearAll();
    }

    /// <summary>Takes an entity's view away: its state is left, the object destroyed, and the removal told.</summary>
    public void RemoveViewEntity(int id)
    {
        var view = GetViewEntityByID(id);
        if (view == null) return;
        if (view is ViewDuelFlag { m_entity: { } flagEntity } && m_singleDuelFlags.TryGetValue(flagEntity.duelUUID, out var kept) && ReferenceEquals(kept, view))
            m_singleDuelFlags.Remove(flagEntity.duelUUID);
        if (view is ViewAvatar leaving) leaving.OnLeavePlayerView();
        m_outLineDic.Remove(id);
        Unregister(id);
        if (ReferenceEquals(view, Player)) Player = null;
        if (view.m_characterAI?.m_machine is { } machine && machine.GetCurrentState() is { } state)
        {
            machine.SetCurrentState(null);
            state.Exit(view.m_characterAI);
        }
        ReturnHudBar(view);
        view.ClearSelectedTargetLine();
        // A pillar plays its removal effect before its body goes.
        if (view is ViewSoulCardPillar pillar && EngineObject.IsAlive(pillar)) pillar.DestroyImmediate();
        else if (EngineObject.IsAlive(view)) EngineObject.Destroy(view.Object);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, [id]);
    }

    // The plate goes back to its pool for the next view; the canvas made for this view alone goes with it.
    private static void ReturnHudBar(ViewEntity view)
    {
        if (view.m_hudBarObj is not { } bar || !EngineObject.IsAlive(bar)) return;
        var canvas = bar.Transform.Parent;
        view.m_hudBarObj = null;
        Core.ObjectPoolManager.Instance.Despawn(bar.Transform, Core.ObjectPoolManager.PoolType.Common);
        if (canvas != null && EngineObject.IsAlive(canvas) && !ReferenceEquals(canvas, view.Transform))
            Core.ObjectPoolManager.Instance.Despawn(canvas, Core.ObjectPoolManager.PoolType.NoPool);
    }
}
