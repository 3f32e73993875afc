using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Resources;

namespace Game.World;

// The full switch: the old scene and its bundle go behind the loading panel, the new ones come, then the roots,
// the map, the client-added object and the player's view.
public sealed partial class GameSceneManager
{
    public const string MapRootName = "MapRoot", EntityRootName = "EntityTransRoot", EffectRootName = "EffectRoot";
    public const string ReikiManagerName = "ReikiGatheringPointManager";
    public const string ReminderManagerName = "LocalEventPushManager";
    // Where a scene load that is held from activation waits once every root is built.
    private const float SceneBuiltProgress = 0.9f - 1e-4f;

    private IEnumerator WaitLoadSceneAsync(DataLevelSendInfo request, DataLevelSendInfo? previous)
    {
        var sceneName = request.SceneMapName!;
        // A scene file that does not decode is refused before anything is torn down.
        string? undecodable = null;
        yield return ProbeSceneFile(sceneName, why => undecodable = why);
        if (undecodable != null)
        {
            Log.Error($"scene switch to map {request.ToMapID} (space {request.SpaceNo}) refused: the scene \"{sceneName}\" cannot be read ({undecodable}); the current scene stays");
            m_curDataLevelSendInfo = previous;
            m_isLoadingScene = false;
            m_waitLoadSceneAsyncCr = null;
            yield break;
        }

        PreWorkBeforeEnter(request, true);
        WarmMapLoadCode();
        // The player's states are compiled while the map loads: a worker that starts with the view's first steps
        // is not done with them by the view's frame.
        if (request.NeedCreateViewAvatar && PlayerView() == null) WarmPlayerStateCode();
        SetLoadingProgress(0.02f);
        // What the old scene's views held is reclaimed behind the loading panel, a frame after the switch began.
        yield return null;
        Guarded("memory reclamation", () => { Assets.UnloadUnused(); GC.Collect(); });
        double start = GameTime.RealSinceStartup;
        BigMapLoader.Instance.ClearMapInfo();
        var last = SceneSystem.Active;
        bool placeholder = false;
        foreach (var scene in SceneSystem.Loaded.ToArray())
        {
            if (ReferenceEquals(scene, last)) continue;
            if (scene.Name == SCeneName_Empty)
            {
                placeholder = true;
                continue;
            }
            var unload = SceneSystem.UnloadAsync(scene);
            while (!unload.IsDone)
            {
                CreepLoadingProgress(0.1f);
                yield return m_waitForEndOfFrame;
            }
        }
        GODestroyQueue.Instance.Flush();
        if (last.Name != SCeneName_Empty)
        {
            if (!placeholder) m_emptyScene = SceneSystem.CreateEmpty(SCeneName_Empty);
            var unload = SceneSystem.UnloadAsync(last);
            while (!unload.IsDone)
            {
                CreepLoadingProgress(0.1f);
                yield return m_waitForEndOfFrame;
            }
        }
        SetLoadingProgress(0.1f);

        SceneLoadOp load;
        if (LoadingConfigManager.Instance.IsUseAB())
        {
            Guarded("old scene bundle", () => global::AssetBundles.AssetBundleManager.Instance.UnloadBundle(last.Name.ToLowerInvariant(), true, false));
            bool bundleDone = false;
            Guarded("scene bundle", () => global::AssetBundles.AssetBundleManager.Instance.LoadAssetBundleAsync(sceneName.ToLowerInvariant(), _ => bundleDone = true));
            // Packs hold no scene here; a bundle that never answers must not hold the switch.
            for (int frames = 0; !bundleDone && frames < 600; frames++)
            {
                CreepLoadingProgress(0.15f);
                yield return null;
            }
        }
        SetLoadingProgress(0.15f);
        load = SceneSystem.LoadAsync(sceneName);
        // The scene's roots are built over frames, and it is woken in a frame after the last of them: its last
        // roots, its objects' wakes and starts and the listeners of its load would otherwise share one.
        load.AllowActivation = false;
        while (!load.IsDone)
        {
            SetLoadingProgress(0.15f + 0.25f * load.Progress);
            CreepLoadingProgress(0.4f);
            yield return m_waitForEndOfFrame;
            if (load.Progress >= SceneBuiltProgress) load.AllowActivation = true;
        }
        SetLoadingProgress(0.4f);
        bool failed = load.Error != null;
        if (failed)
            Log.Error($"scene switch: the scene \"{sceneName}\" failed to load ({load.Error}); the switch ends without it");
        else if (m_emptyScene is { IsLoaded: true } empty && SceneSystem.Loaded.Count > 1)
        {
            var unload = SceneSystem.UnloadAsync(empty);
            while (!unload.IsDone) yield return m_waitForEndOfFrame;
        }
        m_emptyScene = null;

        // The scene's own objects started in the frame its load ended; the roots and the map follow in the next.
        yield return null;
        using (FrameTimes.Measure("scene roots")) CreateTransformRoot();
        yield return LoadSceneAsset(request);

        SetLoadingProgress(0.8f);
        if (CheckIncommingLoadingInfo()) yield break;
        while (NeedsSync(request))
        {
            CreepLoadingProgress(0.85f);
            yield return null;
        }
        if (CheckIncommingLoadingInfo()) yield break;

        ShowPreStory();
        while (DataUserInfoManager.Instance.ShowPreStory) yield return null;

        while (GameTime.RealSinceStartup - start < m_minLoadingTime)
        {
            CreepLoadingProgress(0.85f);
            yield return null;
        }
        if (CheckIncommingLoadingInfo()) yield break;

        yield return OnSceneAndMapLoaded(request);
        SetLoadingProgress(0.9f);
        if (CheckIncommingLoadingInfo()) yield break;

        // The view's own end-of-load hook and the per-camera post-processing come with their subsystems.
        m_isReLogin = false;
        CheckPlayerWeaponState();

        yield return OnInitSceneFinish(request);
        CheckIncommingLoadingInfo();
    }

    /// <summary>Decodes the scene file on a worker, without building it; reports why it cannot be read, if it cannot.</summary>
    private static IEnumerator ProbeSceneFile(string sceneName, Action<string> refuse)
    {
        if (SceneSystem.IsRegistered(sceneName) || SceneFilePath(sceneName) is not { } projectPath) yield break;
        var full = EngineContext.Current.Content.Find(projectPath);
        if (full == null) { refuse("the file is not readable"); yield break; }
        var work = Worker.Run(() =>
        {
            var bytes = File.ReadAllBytes(full);
            return SceneFile.Decode(projectPath, bytes, _ => null, out var why) == null ? why : null;
        });
        while (!work.IsDone) yield return null;
        if (work.Error != null) refuse(work.Error.Message);
        else if (work.Result is { } why) refuse(why);
    }

    private static bool NearbyDetailLoaded() => CommonSmoothLoadManager.IsAllNearbyDetailLoaded();

    /// <summary>The switch waits for the server's data sync, except into the placeholder, login, main and role scenes.</summary>
    private bool NeedsSync(DataLevelSendInfo request)
    {
        var n = request.SceneMapName;
        if (n == SCeneName_Empty || n == SceneName_Login || n == SceneName_Main || n == SceneName_PlayerRole) return false;
        return !m_SyncEnd;
    }

    private void CreateTransformRoot()
    {
        var map = Root(MapRootName);
        m_mapRoot = map.Transform;
        m_navBuilder = map.Get<LocalNavMeshBuilder>() ?? map.Add<LocalNavMeshBuilder>();
        m_navBuilder.m_AgentClimb = Game.Core.Config.NavMeshBuilderClimb;
        m_navBuilder.m_AgentSlope = Game.Core.Config.NavMeshBuilderSlope;
        m_entityTransRoot = Root(EntityRootName).Transform;
        m_effectRoot = Root(EffectRootName).Transform;
        var reiki = new SceneObject(ReikiManagerName);
        reiki.Transform.LocalPosition = Vector3.Zero;
        reiki.Transform.LocalRotation = Quaternion.Identity;
        reiki.Transform.LocalScale = Vector3.One;
        reiki.Add<Game.Features.ReikiGatheringPointManager>();
        // The day's activity reminders follow the world's scenes.
        if (SceneObject.FindByName(ReminderManagerName) == null) new SceneObject(ReminderManagerName).Add<Game.Features.LocalEventPushManager>();
    }

    private static SceneObject Root(string name)
    {
        var obj = SceneObject.FindByName(name) ?? new SceneObject(name);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }

    /// <summary>Makes the map root when none is held.</summary>
    public void CheckMapRoot()
    {
        if (EngineObject.IsAlive(m_mapRoot)) return;
        var map = Root(MapRootName);
        m_mapRoot = map.Transform;
        m_navBuilder = map.Get<LocalNavMeshBuilder>() ?? map.Add<LocalNavMeshBuilder>();
        m_navBuilder.m_AgentClimb = Game.Core.Config.NavMeshBuilderClimb;
        m_navBuilder.m_AgentSlope = Game.Core.Config.NavMeshBuilderSlope;
    }

    private IEnumerator LoadSceneAsset(DataLevelSendInfo request)
    {
        if (PlayerEntity() is not { } entity) yield break;
        // The environment manager is not here yet: every position counts as outside the air land's environment.
        const int environmentId = 0;
        IsOnAirLand = entity.position.Y > AIR_LAND_ENV_HEIGHT && environmentId == AIR_LAND_ENV_ID ? 1 : 0;
        // The switch's last steps and the player's view run once the map is in: their code (and the view body's model
        // reader) is compiled on workers while the map loads.
        WarmSceneFinishCode();
        if (request.NeedCreateViewAvatar && PlayerView() == null)
        {
            WarmPlayerViewCode();
            if (entity is Game.Net.EntityCommon common) Guarded("player body warm-up", () => WarmBodyModels(common));
        }
        SceneSystem.LoadPriority = LoadPriority.High;
        try
        {
            var loader = BigMapLoader.Instance;
            if (string.Equals(request.SceneMapName, SceneName_BigWorld, StringComparison.Ordinal))
            {
                using (FrameTimes.Measure("map set-up"))
                {
                    loader.InitMapProp();
                    loader.LoadMap(entity.position, false, null);
                }
                while (!loader.IsBigMapLoadFinish)
                {
                    CreepLoadingProgress(0.6f);
                    yield return null;
                }
            }
            else loader.InitMapRoot();
            SetLoadingProgress(0.6f);

            yield return LoadClientAddTemplate(request.ToMapID);

            if (PlayerEntity() == null) yield break;
            SetLoadingProgress(0.65f);
            if (request.NeedCreateViewAvatar && PlayerView() == null && RavelManager.Instance != null)
            {
                // The scripts' table of the player's view is made a frame ahead of the view, so that neither frame
                // holds both and the loading panel is drawn between them.
                RavelManager.Instance.PrepareScriptType(typeof(ViewAvatar));
                yield return null;
            }
            if (request.NeedCreateViewAvatar) yield return CreateOrResetPlayerView(request);
            SetLoadingProgress(0.7f);
            yield return null;

            while (!NearbyDetailLoaded())
            {
                CreepLoadingProgress(0.8f);
                yield return null;
            }
            if (PlayerEntity() == null) yield break;
            m_mainPlayer = PlayerView();
            if (EngineObject.IsAlive(m_mapRoot) && m_mapRoot.Object.Get<LocalNavMeshBuilder>() is { } builder)
            {
                m_navMeshBuilderController = m_mapRoot.Object.Get<NavMeshBuilderController>() ?? m_mapRoot.Object.Add<NavMeshBuilderController>();
                Guarded("nav-mesh builder", () => m_navMeshBuilderController.Init(m_navBuilder ?? builder));
            }
            TeleporterManager.Instance.Clear();
            SpawnSceneRune(request.SpaceNo);
        }
        finally
        {
            SceneSystem.LoadPriority = LoadPriority.Normal;
        }
    }

    // What making the player's view runs first on a first session, with the rest of those types' methods (some
    // 3,000 in all): the view and its states, camera and head-top plate, the body's model, animator and mover, the
    // config rows it reads.
    private static void WarmPlayerViewCode() => Game.Util.CodeWarmUp.Prepare(
        typeof(ViewEntityManager), typeof(ViewAvatar), typeof(PlayerAI), typeof(CharacterAI), typeof(PlayerSummonMountState),
        typeof(Game.Entity.AnimatorBehaviourMakers), typeof(Game.Combat.ClientSkill), typeof(Game.Cameras.RPGCamera), typeof(Game.Cameras.CameraTables),
        typeof(Game.Ui.UIHudManager), typeof(Game.Ui.HudPlateControl), typeof(Game.Ui.UIPlayerHUDControl), typeof(Game.Ui.Text3D),
        typeof(Animator), typeof(AnimatorController), typeof(CharacterMover), typeof(TextMesh3D), typeof(SpawnPool),
        typeof(Game.Config.skill_skill), typeof(Game.Config.character_roleData), typeof(Game.Config.mounts_set),
        typeof(IdleState), typeof(CommonState), typeof(StateMachine), typeof(StateData), typeof(Game.Navigation.NavigateController),
        typeof(Game.Features.FishAgent), typeof(Game.Ui.HudOwner), typeof(Game.Ui.Slider3D), typeof(Game.Net.Bundle),
        typeof(Model), typeof(ModelBody), typeof(ModelNode), typeof(NodeCurve), typeof(AnimationClip), typeof(SkinnedMeshRenderer), typeof(SpriteRenderer),
        typeof(LodGroup), typeof(HeightfieldCollider), typeof(SpawnPools), typeof(Gestures),
        typeof(Game.Config.skill_skills), typeof(Game.Config.cameraData_preSetCameras), typeof(Game.Config.worldConfig_nameColors));

    // What the frame that enters a scene runs first on a first session (some 450 methods of its own, in the frame the
    // login hands over to the loading panel): this manager's switch, the game-play and loading rows, the battle and
    // user-data managers, the cross-scene trips and teleporters. The manager is made at start-up, long before that.
    // The entity's entering the world and the enter-scene event's other listeners come with it (some 200 methods
    // that frame compiled itself): the connection's world handling and the entity's hooks, the switch's request and
    // its rows, the view manager, the music's choice, the performance level's check, the interface visibility rule
    // and the collections of value types they make.
    private static void WarmEnterSceneCode() => Game.Util.CodeWarmUp.Prepare(
        typeof(GameSceneManager), typeof(ConfigDataMPSceneSwitchConfig), typeof(LoadReqQueue), typeof(Game.Combat.BattleManager),
        typeof(Game.Core.DataUserInfoManager), typeof(Game.Core.GODestroyQueue), typeof(Game.Navigation.NavCrossSceneManager),
        typeof(Game.Navigation.TeleporterManager), typeof(Game.Render.DynamicResolution), typeof(Game.Features.DoraZaduBuildingManager),
        typeof(Game.Net.MemoryStream), typeof(SceneSystem), typeof(ContentIndex),
        typeof(Game.Config.gamePlay_gamePlay), typeof(Game.Config.gamePlay_loading), typeof(Game.Config.buildingDoraZadu_Config),
        typeof(Game.Config.uiConfig_uiVisible),
        typeof(Game.Net.KBEngineApp), typeof(Game.Net.Entity), typeof(Game.Net.LuaEntityInterface), typeof(SceneArgs),
        typeof(Game.Core.DataLevelSendInfo), typeof(Game.Core.LuaDataUserInfoManagerBridge), typeof(Game.Util.MyUtils),
        typeof(Game.Util.ConfigDataMPUtilsConfig), typeof(Game.Util.GamePlayFields), typeof(SceneMapRow), typeof(SceneLoadingRow),
        typeof(Game.Entity.ViewEntityManager), typeof(Game.Entity.BaseViewEntityManager), typeof(Game.Combat.BattleEventRow),
        typeof(Game.Audio.FMODManager), typeof(Game.Render.PerformanceLevelManager), typeof(Game.Ui.UIVisiableController),
        typeof(Game.Core.GlobalRoutineHost), typeof(Game.Ui.UIManager), typeof(Game.Ui.UIHudManager), typeof(Game.Cameras.MainCamera),
        typeof(Game.Config.gamePlay_gamePlays), typeof(Game.Config.gamePlay_singleSceneDatas), typeof(Game.Config.gamePlay_singleSceneData),
        typeof(Game.Config.uiConfig_uiVisibles),
        typeof(List<uint>), typeof(HashSet<uint>), typeof(Dictionary<uint, ushort>), typeof(Dictionary<uint, SceneObject>), typeof(Dictionary<Game.Core.EventDef, double>),
        typeof(Dictionary<short, uint>), typeof(Dictionary<short, short>));

    // What the enter-scene event's listeners read first on a session: the content index (the scene file's check),
    // the map and loading rows and the interface-visibility rows. Read on a worker while the login panel is up, so
    // that the frame the player enters the world in does not read them. Our own addition.
    private static Task ReadEnterSceneTables()
    {
        var content = EngineContext.Current.Content;
        return Task.Run(() => ReadEnterSceneTables(content));
    }

    private static void ReadEnterSceneTables(ContentIndex content)
    {
        try
        {
            _ = content.Count;
            _ = Game.Config.ConfigDataMP.gamePlay_gamePlays;
            _ = Game.Config.ConfigDataMP.gamePlay_loadings;
            _ = Game.Config.ConfigDataMP.uiConfig_uiVisibles;
            // The music's choice and the home's building manager read these in the same frame.
            _ = Game.Config.ConfigDataMP.gamePlay_singleSceneDatas;
            _ = Game.Config.ConfigDataMP.GetbuildingDoraZadu_Config();
        }
        catch (Exception ex)
        {
            // Nothing is lost: a table that cannot be read is read again, and its failure logged, at its first use.
            Log.Exception(ex, "Reading the enter-scene tables ahead failed");
        }
    }

    // What the frames that finish loading the map run first on a first session (some 700 methods): the blocks, their
    // items and terrain, the navigation data and waypoints, the weather and water, the map's managers and the config
    // rows they read.
    private static void WarmMapLoadCode() => Game.Util.CodeWarmUp.Prepare(
        typeof(BigworldBlock), typeof(BigworldConfig), typeof(BigObjectManager), typeof(BigMapLoader), typeof(TerrainVisibleTypeConfig), typeof(LoadReq),
        typeof(GPUInstancingMgr), typeof(WorldAssets), typeof(Game.Render.Environment.WeatherCtrl), typeof(Game.Render.WaterWaves),
        typeof(NavMeshData), typeof(Game.Navigation.Pathfinding), typeof(Game.Navigation.Waypoints.Path), typeof(Game.Navigation.Waypoints.PathNodeFile),
        typeof(Game.Util.KDTreeUtility), typeof(Game.Features.ReikiGatheringPointManager), typeof(Game.Features.FishManager), typeof(Game.Features.LocalEventPushManager),
        typeof(Game.Core.ObjectPoolManager), typeof(Material), typeof(RenderTexture),
        typeof(Game.Config.character_roleData), typeof(Game.Config.fx_fx), typeof(Game.Config.weatherData_weatherData), typeof(Game.Config.plunder_set),
        typeof(Game.Config.activityControl_activityData), typeof(Game.Config.message_push));

    // What the switch's last steps run first on a first session (some 1,900 methods): the scene's environment and
    // fog, the main interface, the sound and voice set-up, the camera boxes, the post-processing chain, the patrol
    // NPCs' set-up, and the config rows that the player's view reads as it is made.
    private static void WarmSceneFinishCode() => Game.Util.CodeWarmUp.Prepare(
        typeof(Game.Render.Environment.BigworldVisitor), typeof(Game.Render.Environment.EnvironmentRecord), typeof(Game.Render.Environment.EnvironmentManager),
        typeof(Game.Render.Environment.EnvironmentSources), typeof(Game.Render.Environment.EnvirmonmentParam), typeof(Game.Render.Environment.FogCtrl),
        typeof(CustomFog.FogData), typeof(CustomFog.FogManager), typeof(Gradient),
        typeof(Game.Ui.UIManager), typeof(Game.Ui.UIMarquee), typeof(Game.Ui.LinkImageManager), typeof(Game.Ui.SpriteAssetFile), typeof(VirtualStick),
        typeof(Game.Audio.FMODManager), typeof(Game.Services.Voice.TolmarManager), typeof(Game.Services.Voice.TolmarNative), typeof(Game.Services.Voice.TolmarStandIn),
        typeof(Game.Cameras.CameraBoxManager), typeof(Game.Cameras.CameraNeighbours), typeof(Game.Resources.ResPoolManager), typeof(DynamicLoader),
        typeof(Game.Render.PostProcessController), typeof(Game.Render.PostProcessPresetData), typeof(Game.Render.PostProcessContextForCmdBuf),
        typeof(Game.Render.CommandBufferBuilder), typeof(Game.Render.ImageEffectsUtils), typeof(Game.Render.ShaderUtils), typeof(Game.Tools.ArtConfigManager),
        typeof(CommandBuffer), typeof(CommandBufferRunner), typeof(RenderCommand), typeof(PropertyBlock), typeof(Shaders), typeof(WorldTextDraw),
        typeof(Game.Config.gamePlay_singleSceneData), typeof(Game.Config.worldConfig_Environment), typeof(Game.Config.fishing_setting),
        typeof(Game.Config.lifeSkill_config), typeof(Game.Config.worldConfig_common), typeof(Game.Config.PKData_PKData), typeof(Game.Config.worldConfig_nameColor),
        typeof(Game.Config.cameraData_preSetCamera), typeof(Game.Config.cameraData_dunCamera), typeof(Game.Config.fx_nodeData),
        typeof(Game.Config.challengeRaid_challengeRaidUnlocks),
        typeof(ClientPatrolNPCManager), typeof(ClientPatrolNPCInfo), typeof(Game.Config.NPC_NPCs), typeof(Game.Config.gamePlay_singleSceneDatas),
        typeof(Brivo.BrivoSettings), typeof(Game.Cameras.CameraBoxInfo),
        typeof(Game.Render.Environment.SkillVisitor), typeof(Game.Render.Environment.GamePlayVisitor), typeof(Game.Util.PlayerSpaceInfo),
        typeof(Game.Ui.UIRelationship), typeof(Game.Ui.UISlider), typeof(Game.Ui.UIJoystickControl), typeof(Game.Ui.ButtonProtectMulClick),
        typeof(UiImage), typeof(Tweens), typeof(Game.Render.CameraSetup), typeof(Game.Render.CommandBufferBloomOrBlur), typeof(Game.Render.UpdateQualitySettings));

    private static void WarmBodyModels(Game.Net.EntityCommon entity)
    {
        var path = ViewEntityManager.ResolveTemplate(entity).resourcePr;
        if (path.Length > 0 && ResLoad.LoadResources(path, typeof(ObjectTemplate)) is ObjectTemplate template) Assets.WarmModelReader(template);
    }

    private static void WarmPlate(Game.Net.EntityCommon entity)
    {
        var (subPath, _) = Game.Ui.UIHudManager.PlateTemplate(entity.classType);
        ResLoad.LoadResources(Game.Ui.UIHudManager.TemplatePath(Game.Ui.UIHudManager.PlateCanvasPath), typeof(EngineObject));
        ResLoad.LoadResources(Game.Ui.UIHudManager.TemplatePath(subPath), typeof(EngineObject));
    }

    /// <summary>Makes the player's view under the entity root, or moves the one there is back under it.</summary>
    private IEnumerator CreateOrResetPlayerView(DataLevelSendInfo request)
    {
        if (PlayerView() is { } kept)
        {
            kept.Transform.SetParent(m_entityTransRoot, true);
            yield break;
        }
        CollisionMatrix.Ignore(LayerPlayer, LayerNpcBlock, false);
        // The view's heaviest parts go first, each in a frame of its own behind the loading panel: the plate's
        // templates, then the copy of the body, which the view then takes over; the view itself is made over two
        // frames. The player's states are mostly compiled by now: a switch that needs the view asks for them at its
        // start. One that did not (the player entered while it ran) asks here; a type is compiled once a process.
        if (PlayerEntity() is Game.Net.EntityCommon first && first.inWorld && ViewEntityManager.Instance is { } maker)
        {
            WarmPlayerStateCode();
            Guarded("player plate warm-up", () => WarmPlate(first));
            yield return null;
            if (PlayerEntity() is Game.Net.EntityCommon again && again.inWorld) Guarded("player body", () => maker.PrepareBody(again));
            yield return null;
        }
        while (PlayerView() == null)
        {
            if (PlayerEntity() is not Game.Net.EntityCommon entity) yield break;
            if (entity.inWorld && ViewEntityManager.Instance is { } views && views.BeginViewEntity(request.SceneType, entity) is { } begun)
            {
                begun.Transform.SetParent(m_entityTransRoot, true);
                yield return null;
                // A view that went in between (the entity left, or a view made again) is made afresh on the next round.
                if (!views.FinishViewEntity(begun) && PlayerView() is { } left && ReferenceEquals(left, begun)) views.RemoveViewEntity(entity.id);
            }
            if (PlayerView() != null) yield break;
            yield return null;
        }
    }

    // The player's state machine and its states, which the view's first half makes: compiled on a worker while the
    // map loads and the plate and the body take their frames, where a first session otherwise compiled them in the
    // view's frame.
    private static void WarmPlayerStateCode() => Game.Util.CodeWarmUp.Prepare(
        typeof(PlayerAI), typeof(PlayerStateMachine), typeof(MoveActionContorller), typeof(FlyMoveController), typeof(RideModelController),
        typeof(IdleState), typeof(PlayerMoveState), typeof(PlayerFlyMoveState), typeof(PlayerFlyIdleState), typeof(PlayerRideMoveState),
        typeof(PlayerRideIdleState), typeof(PlayerSummonMountState), typeof(SkillState), typeof(NormalSkillState), typeof(BornState),
        typeof(PlayerDieState), typeof(ChannelState), typeof(CastState), typeof(MoveSkillState), typeof(CommonState), typeof(CatchState),
        typeof(CollectState), typeof(TeleportingState), typeof(DropState), typeof(FishingState), typeof(IdolumTransState),
        typeof(InteractState), typeof(MakeItemState), typeof(ThiefCropState), typeof(UsingMapState));

    private IEnumerator LoadClientAddTemplate(uint mapId)
    {
        if (!SwitchConfig.TryGetMap(mapId, out var row) || string.IsNullOrEmpty(row.AddTemplate)) yield break;
        var result = ResLoad.AsyncLoadAsset(row.AddTemplate, typeof(SceneObject), null, (r, _) => OnClientAddTemplateLoaded(r));
        while (!result.m_bIsDone) yield return null;
    }

    private void OnClientAddTemplateLoaded(AsyncLoadResult result)
    {
        if (!EngineObject.IsAlive(this) || result.m_oAssetObject == null) return;
        var parent = (SceneObject.FindByName(BigMapLoader.BigWorldRootName) ?? new SceneObject(BigMapLoader.BigWorldRootName)).Transform;
        SceneObject? obj = result.m_oAssetObject switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t, parent),
            SceneObject o => SceneObject.Instantiate(o, parent),
            _ => null,
        };
        if (obj == null) return;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        m_loadedAddTemplates.Add(obj);
        Guarded("client-added object limit-load filters", () => LimitLoadManager.Instance?.CheckSceneObjLimitLoadFilters(obj.Transform));
    }
}
