using System.Numerics;
using Game.Core;

namespace Ravel;

/// <summary>
/// The one list of host classes the scripts see, each under its script-visible name (`CS.&lt;namespace&gt;.&lt;class&gt;`),
/// grouped by subsystem, one line a class. A class not listed here crosses into Lua as an opaque handle, or
/// with the members of its nearest listed base class. Other subsystems add their classes to their group.
/// </summary>
public static class LuaExposure
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_names = new();

    // ---- Application core and Lua bridge ----
    private static readonly Type[] s_applicationCore =
    [
        // The bus and its ids.
        typeof(EventMgr),
        typeof(EventDef),
        typeof(EventDelegate),
        typeof(LuaSendEventDelegate),
        typeof(EventBehaviour),

        // The binding itself.
        typeof(LuaEnv),
        typeof(LuaTable),
        typeof(LuaFunction),
        typeof(LuaMemStream),
        typeof(VoidDelegate),

        // Start-up, boot configuration and the client's fixed values.
        typeof(MainStart),
        typeof(LoadingConfigManager),
        typeof(LoadingConfig),
        typeof(Config),
        typeof(CommonEnum),
        typeof(CommonEnum.ChannelName),
        typeof(CommonEnum.Sex),
        typeof(CommonEnum.MarriageState),
        typeof(CommonEnum.MarriageWeddingState),
        typeof(GameConfigBase),
        typeof(GameConfig),
        typeof(ApplicationManager),
        typeof(ProfilerSampleTools),
        typeof(ProcessBarArg),
        typeof(ShowLoginPanelArg),
        typeof(GameEndArg),

        // The Lua side of the application core.
        typeof(RavelManager),
        typeof(LuaBehaviour),

        // Timers, per-frame callbacks, deferred destruction, routines and pools.
        typeof(TimerManager),
        typeof(TimerItem),
        typeof(UpdateManager),
        typeof(FrameSeparator),
        typeof(GODestroyQueue),
        typeof(GlobalRoutineHost),
        typeof(ObjectPoolManager),
        typeof(ObjectPoolManager.PoolType),

        // Player data, constants, shared records and the log facade.
        typeof(DataManagerBase),
        typeof(DataUserInfoManager),
        typeof(GlobalConst),
        typeof(GlobalConst.FXType),
        typeof(GlobalConst.MessageType),
        typeof(GlobalConst.RaidAuthEnum),
        typeof(GlobalConst.OCDataType),
        typeof(GlobalConst.EscortCnpcStateBitMeaningEnum),
        typeof(GlobalConst.EscortPlayerStateMeaningEnum),
        typeof(GlobalIDConst),
        typeof(GMConst),
        typeof(PlayerPrefsKeyName),
        typeof(DataLevelSendInfo),
        typeof(HpChangedArgs),
        typeof(HpAlertArgs),
        typeof(AlertDamageArg),
        typeof(ShowDialogInfo),
        typeof(ShowChargeBarArg),
        typeof(PressSkillBtnArgs),
        typeof(UpdateGameTimeArg),
        typeof(ExchangeTarget),
        typeof(RaidDataInfo),
        typeof(Counter),
        typeof(CommonGcData),
        typeof(ItemBindType),
        typeof(ReliveType),
        typeof(BornStateEnum),
        typeof(CheckOpera),
        typeof(EntityRelation),
        typeof(DebugZeph),
    ];

    // ---- Utilities ----
    private static readonly Type[] s_utilities =
    [
        typeof(Game.Util.MyUtils),
        typeof(Game.Util.GameSceneType),
        typeof(Game.Util.GameSceneDetailType),
        typeof(Game.Util.GamePlayActionEnum),
        typeof(Game.Util.GamePlayIfEnterMapType),
        typeof(Game.Util.LayerName),
    ];

    // ---- Publisher SDKs and platform services ----
    private static readonly Type[] s_platformServices =
    [
        typeof(Game.Services.AllSDKManager),
        typeof(Game.Services.PEXABridge),
        typeof(Brivo.ChannelType),
        typeof(Game.Services.SelloryManager),
        typeof(Game.Services.VornSDKManager),
        typeof(Game.Services.VornSDKManager.LoginInfo),
        typeof(Game.Services.QUOBSDKManager),
        typeof(Game.Services.QuobUserInfo),
        // Voice chat: the manager the scripts drive, its completion callback type and the chat line record.
        typeof(Game.Services.Voice.TolmarManager),
        typeof(Game.Services.Voice.TolmarManager.CompleteCallback),
        typeof(Game.Services.Voice.ChatRecvData),
    ];

    // ---- Config data access and readers ----
    private static readonly Type[] s_config =
    [
        typeof(Game.Config.ConfigDataMP),
        typeof(Game.Config.ConfigData),
        // The main panel reads its map's name; a row lookup answers the pair by value.
        typeof(Game.Config.gamePlay_gamePlay),
        typeof((Game.Config.gamePlay_gamePlay record, bool found)),
        // The NPC dialog reads the NPC's name; it and the message box read the texts of message ids.
        typeof(Game.Config.NPC_NPC),
        typeof((Game.Config.NPC_NPC record, bool found)),
        typeof(Game.Config.message_Message),
        typeof((Game.Config.message_Message record, bool found)),
        // The home-defence filter's script names the monsters it lists.
        typeof(Game.Config.homeDefence_base),
        typeof((Game.Config.homeDefence_base record, bool found)),
        // The main screen's gather button uses a gatherable's pick skill on it.
        typeof(Game.Config.NPC_Pick),
        typeof((Game.Config.NPC_Pick record, bool found)),
        // The building screen names the pieces it lists and loads their templates.
        typeof(Game.Config.buildingDoraZadu_field_building),
        typeof((Game.Config.buildingDoraZadu_field_building record, bool found)),
    ];

    // ---- Game-server connection (the scripts see it under "KBEngine") ----
    // The scripts read its versions, digests, addresses and flags, call the login, relogin and logout operations,
    // register out-event listeners and decode entity data through it. The generated handler classes of the
    // message table (Message_<name>) join this group in the constructor.
    private static readonly Type[] s_gameServerConnection =
    [
        typeof(Game.Net.KBEngineApp),
        typeof(Game.Net.KBEngineApp.CLIENT_TYPE),
        typeof(Game.Net.KBEngineApp.NETWORK_ENCRYPT_TYPE),
        typeof(Game.Net.KBEngineArgs),
        typeof(Game.Net.KBEngineAppThread),
        typeof(Game.Net.Event),
        typeof(Game.Net.Dbg),
        typeof(Game.Net.DEBUGLEVEL),
        typeof(Game.Net.Messages),
        typeof(Game.Net.Message),
        typeof(Game.Net.MemoryStream),
        typeof(Game.Net.Bundle),
        typeof(Game.Net.KBEngineTime),
        typeof(Game.Net.ServerErrorDescrs),
        typeof(Game.Net.ServerErr),
        typeof(Game.Net.IPAddressManager),
    ];

    // ---- Game-server entities (under "KBEngine"; the definition types join them in the constructor) ----
    private static readonly Type[] s_gameServerEntities =
    [
        typeof(Game.Net.Entity),
        typeof(Game.Net.EntityCommon),
        typeof(Game.Net.Avatar),
        typeof(Game.Net.AvatarMirror),
        typeof(Game.Net.Npc),
        typeof(Game.Net.Teleporter),
        typeof(Game.Net.Creation),
        typeof(Game.Net.LuaEntityDef),
        typeof(Game.Net.EntityTypes),
    ];

    // ---- Entity views and states ----
    // The scripts read and change state sets, ask the conflict table and set how the next idle plays.
    private static readonly Type[] s_entityViewsAndStates =
    [
        typeof(Game.Entity.StateData),
        typeof(Game.Entity.State),
        typeof(Game.Entity.IdleState),
        typeof(Game.Entity.CharacterAI),
        typeof(Game.Entity.MonsterAI),
        typeof(Game.Entity.ConflictTable),
        typeof(Game.Entity.AniName),
        typeof(Game.Entity.CHARACTER_STATE),
        typeof(Game.Entity.CharacterFullState),
        typeof(Game.Entity.ViewEntityManager),
        typeof(Game.Entity.BaseViewEntityManager),
        typeof(Game.Entity.ViewEntityManager.FocusPlayerAppearanceInfo),
        // The HUD script reads the view it fills a plate for.
        typeof(Game.Entity.ViewEntity),
        // The scripts hand a view the callback of its full appearance load.
        typeof(Game.Entity.LoadAllCallback),
        // The scripts give views their blob shadows and name entity classes by these constants.
        typeof(Game.Entity.ShadowUtils),
        typeof(Game.Entity.EntityClassName),
    ];

    // ---- Monster, NPC and world-object views: the scripts drive the born, catch and dissolve looks
    // and an NPC's selection, dialog and parts, and an air wall's type and contacts ----
    private static readonly Type[] s_monsterNpcViews =
    [
        typeof(Game.Entity.ViewMonster),
        typeof(Game.Entity.ViewNPCBase),
        typeof(Game.Entity.ViewNPC),
        typeof(Game.Entity.ViewBarrier),
        typeof(Game.Entity.BarrierType),
        typeof(Game.Entity.ViewPlunderPet),
        typeof(Game.Entity.ViewWhale),
        typeof(Game.Entity.ViewPet),
        typeof(Game.Entity.ViewSummon),
        typeof(Game.Entity.ViewCollection),
        typeof(Game.Entity.ViewCrop),
        typeof(Game.Entity.ViewIdolum),
        typeof(Game.Entity.ViewOccupationPoint),
        typeof(Game.Entity.ClientPatrolNPC),
        typeof(Game.Entity.ViewCreation),
        typeof(Game.Entity.ViewDuelFlag),
        typeof(Game.Entity.ViewBuffPoint),
        typeof(Game.Entity.ViewRelivePoint),
        typeof(Game.Entity.MonsterArrangeData),
        typeof(Game.Entity.ViewClientPet),
        typeof(Game.Entity.ViewReikiPoint),
    ];

    // ---- Gameplay features: the player avatar's script answers a pick-up of a dropped item; the scripts
    // bounce an object in place ----
    private static readonly Type[] s_gameplayFeatures =
    [
        typeof(Game.Features.DropItemController),
        typeof(Game.Features.DropItem),
        typeof(Game.Features.BrushDrawer),
        typeof(Game.Features.RTBrushDrawer),
        typeof(Game.Features.FlagController),
        typeof(Game.Features.UICollectUnlockControl),
        // The unlock panel reads which gathering opened it, to report the solved lock.
        typeof(Game.Features.CollectUIParam),
        typeof(Game.Features.UIClueYaoShenCameraControl),
        typeof(Game.Features.FishAgent),
        typeof(Game.Features.LocalEventPushManager),
        typeof(Game.Features.EliteInvasionManager),
        typeof(Game.Features.GuildEventLog),
        typeof(Game.Features.GuildInfo),
        typeof(Game.Features.GuildInfo.GuildJoinCondition),
        typeof(Game.Features.YangKunPetSoulMoveControl),
        typeof(Game.Features.Task),
        typeof(Game.Features.TaskType),
        typeof(Game.Features.TaskDataDef),
        typeof(Game.Util.TaskState),
        typeof(Game.Features.DoraZaduBuildingManager),
        typeof(Game.Features.HomeBuildingData),
        typeof(Game.Net.HOME_COMP_COUNT_VAL),
        typeof(Game.Features.BaseFloorInfo),
        typeof(Game.Features.HomeBuildingBarrier),
        typeof(Game.Features.HomeMonsterMatType),
        typeof(Game.Features.UIMonsterFilter),
        typeof(Game.Features.ChangeEvent),
    ];

    // ---- Combat, targeting and skills: the scripts read the dispatcher's current NPC, call its gathering and
    // team handlers, drive the player's targets, skills, locks and shifts and the charge bar ----
    private static readonly Type[] s_combat =
    [
        typeof(Game.Combat.BattleManager),
        typeof(Game.Combat.ClientSkill),
        typeof(Game.Combat.SkillTag),
        typeof(Game.Combat.TargetType),
        typeof(Game.Combat.TargetStage),
        typeof(Game.Combat.ChargeBar),
        typeof(Game.Entity.ViewEntity),
        typeof(Game.Entity.ViewAvatar),
        typeof(Game.Entity.ViewAvatarMirror),
        typeof(Game.Entity.ViewEntityManager),
        typeof(List<Game.Combat.ClientSkill>),
    ];

    // ---- Connection handling in the game ----
    private static readonly Type[] s_connectionHandling =
    [
        typeof(Game.Net.NetworkManager),
    ];

    // ---- Login service (the scripts see it under "CentralLoginClient") ----
    // The login screen's scripts drive its client and read the records its events carry.
    private static readonly Type[] s_loginService =
    [
        typeof(Game.Login.LoginClient),
        typeof(Game.Login.LoginData),
        typeof(Game.Login.ChracterData),
    ];

    // ---- Resources: the load facade, its request record, the template pools and the bundle downloader ----
    private static readonly Type[] s_resources =
    [
        typeof(Game.Resources.ResLoad),
        typeof(Game.Resources.AsyncLoadResult),
        typeof(Game.Resources.AsyncLoadCallback),
        typeof(Game.Resources.ResPoolManager),
        typeof(Game.Resources.ResPoolManager.PoolType),
        typeof(AssetBundles.AssetBundleDownloader),
    ];

    // ---- Publisher game-services SDK: the login queue and the server directory, and the records their events
    // hand the scripts (results, queue states, directory trees, nodes, roles) ----
    private static readonly Type[] s_publisherSdk =
    [
        typeof(Brivo.BrivoQueueManager),
        typeof(Brivo.BrivoSorrelManager),
        typeof(Brivo.Result),
        typeof(Brivo.ErrorCode),
        typeof(Brivo.QueueStatusInfo),
        typeof(Brivo.QueueStatusType),
        typeof(Brivo.QueueFinishedInfo),
        typeof(Brivo.TreeInfo),
        typeof(Brivo.NodeWrapper),
        typeof(Brivo.TreeNodeBase),
        typeof(Brivo.CategoryNode),
        typeof(Brivo.LeafNode),
        typeof(Brivo.TreeNodeType),
        typeof(Brivo.TreeNodeTag),
        typeof(Brivo.TreeNodeFlag),
        typeof(Brivo.HollinCustomData),
        typeof(Brivo.HOllinRoleCollection),
        typeof(Brivo.HOllinRoleInfo),
        typeof(List<Brivo.NodeWrapper>),
        typeof(List<Brivo.HOllinRoleInfo>),
    ];

    // ---- Navigation: the scripts call the spatial queries and read and write the layer masks, keep the
    // teleporter sets, start cross-map trips and read their state and the planned route's data; the teleporter
    // view is theirs to refresh ----
    private static readonly Type[] s_navigation =
    [
        typeof(Game.Core.DataUserInfoManager.MainMapNavData),
        typeof(Game.Navigation.NavUtility),
        typeof(Game.Navigation.UnNavableType),
        typeof(Game.Navigation.TeleporterManager),
        typeof(Game.Navigation.NavCrossSceneManager),
        typeof(Game.Entity.ViewTeleporter),
    ];

    // ---- Scenes and world streaming ----
    private static readonly Type[] s_scenesAndWorld =
    [
        typeof(Game.World.AreaManager),
        typeof(Game.World.BigMapLoader),
        typeof(Game.World.GameSceneManager),
        typeof(Game.World.GameSceneManager.CrossServerTypeEnum),
        typeof(Game.World.GameSceneManager.LoadFinishedDelegate),
        typeof(Game.World.LimitLoadManager),
        typeof(Game.World.SmoothLoadManager),
        typeof(Game.World.LimitLoadManager.LimitLoadConfigData),
    ];

    // ---- Cameras ----
    private static readonly Type[] s_cameras =
    [
        typeof(Game.Cameras.MainCamera),
        typeof(Game.Cameras.CameraRTData),
        typeof(Game.Cameras.RPGCamera),
        typeof(Game.Cameras.RPGCamera.CameraSetParam),
        typeof(Game.Cameras.CameraFovAdapter),
        typeof(Game.Cameras.CreateRoleCamera),
        typeof(Game.Cameras.CameraShakeOfAnimater),
        typeof(Game.Cameras.CameraShake),
        typeof(Game.Cameras.CameraShakeScript),
        typeof(Game.Cameras.ShakeCamera),
    ];

    // ---- Debug, GM and test tools ----
    private static readonly Type[] s_tools =
    [
        typeof(Game.Tools.GMSceneObjectSwither),
        typeof(Game.Tools.EffectProfiler),
        typeof(Game.Tools.GmConsoleAccess),
    ];

    // ---- UI ----
    private static readonly Type[] s_ui =
    [
        typeof(Game.Ui.UISlider),

        // The recycling lists the panel scripts fill.
        typeof(Game.Ui.UILoopScrollView2),
        typeof(Game.Ui.CellInfo),
        typeof(Game.Ui.ScrollDirection),
        typeof(Game.Ui.LoopScrollRect),
        typeof(Game.Ui.LoopScrollRect.MovementType),
        typeof(Game.Ui.LoopScrollRect.Corner),
        typeof(Game.Ui.LoopScrollRect.Constraint),
        typeof(Game.Ui.LuaUIGridItem),
        typeof(Game.Ui.UIGridLayout),
        typeof(Game.Ui.UIInfiniteLoopScrollView),
        typeof(Game.Ui.UIInfiniteLoopScrollView.CellInfo),
        typeof(Game.Ui.UIScrollFlow),
        typeof(Game.Ui.UIScrollFlowItem),
        typeof(Game.Ui.UIPlayScrollTween),
        typeof(Game.Ui.UIPlayButtonScrollTween),
        typeof(Game.Ui.UIPlayToggleScrollTween),
        typeof(Game.Ui.UIRotateDiagram),
        typeof(Game.Ui.UIRotateDiagramItem),
        typeof(Game.Ui.UIScrollRect),
        typeof(Game.Ui.ScrollAlignType),
        typeof(Game.Ui.UIScrollPageView),
        typeof(Game.Ui.UIPageView),

        // Chat texts with links and pictures.
        typeof(Game.Ui.LinkImageText),
        typeof(Game.Ui.LinkImageManager),
        typeof(Game.Ui.HrefInfo),
        typeof(Game.Ui.SpriteAsset),
        typeof(Game.Ui.SpriteInfoGroup),
        typeof(Game.Ui.SpriteInfo),

        // Head-avoiding, event-link and operations-link texts, and the punctuation check of plain labels.
        typeof(Game.Ui.UIAvoidHeadText),
        typeof(Game.Ui.LinkEventText),
        typeof(Game.Ui.LinkEventText.HyperlinkInfo),
        typeof(Game.Ui.LinkAvoidHeadText),
        typeof(Game.Ui.LinkAvoidHeadText.HyperlinkInfo),
        typeof(Game.Ui.UITextSignCheck),

        // Inline sprite texts and their manager.
        typeof(Game.Ui.InlineText),
        typeof(Game.Ui.InlineText.HrefInfo),
        typeof(Game.Ui.InlineManager),
        typeof(Game.Ui.EmojiRenderType),

        // The HUD, the joystick and the widgets the panel scripts set up.
        typeof(Game.Ui.UIHudManager),
        typeof(Game.Ui.UIHUDControl),
        typeof(Game.Ui.HudStateBitEnum),
        typeof(Game.Ui.UINameFlashColorType),
        typeof(Game.Ui.UIJoystickControl),
        typeof(Game.Ui.UpdateEntityPosAndNameTypeInMap),
        typeof(Game.Ui.UIMarquee),
        typeof(Game.Ui.LongPressButton),
        typeof(Game.Ui.PressEvent),
        typeof(Game.Ui.ButtonProtectMulClick),
        typeof(Game.Ui.UISliderRolling),
        typeof(Game.Ui.UINumberRolling),
        typeof(Game.Ui.UITweener),
        typeof(Game.Ui.TweenPosition),
        typeof(Game.Ui.TweenScale),
        typeof(Game.Ui.TweenAlpha),
        typeof(Game.Ui.TweenColor),
        typeof(Game.Ui.TweenRotation),
        typeof(Game.Ui.UIEventDelegate),
        typeof(Game.Ui.UIRedPot),
        typeof(Game.Ui.CalendarPanel),
        typeof(Game.Ui.RadarWidget),
        typeof(Game.Ui.UIRotModel),
        typeof(Game.Ui.VideoPlayerControl),
        typeof(Game.Ui.LuaUIDragItem),
        typeof(Game.Ui.UIDragSkillItem),
        typeof(Game.Ui.VideoPlayBehaviour),
        typeof(Game.Ui.UIImageSelfAdaption),
        typeof(Game.Ui.UIRenderTextureTool),
        typeof(Game.Ui.ResPreview),
        typeof(Game.Ui.ActiveOffByTime),
        typeof(Game.Ui.HideUIObjectByScale),
        typeof(Game.Ui.UITypewriterEffect),
        typeof(Game.Ui.NonBreakingSpaceText),
        typeof(Game.Ui.UINPCShopItemInfo),
        typeof(Game.Ui.NoviceGuideTrigger),
        typeof(Game.Ui.ContentMaxSizeFitter),
        typeof(Game.Ui.RectTransSizeFitter),
        typeof(Game.Ui.UIRectSizeFitter),
        typeof(Game.Ui.UIRectSizeFitter.SizeAdaptType),
        typeof(Game.Ui.UIFolder),
        typeof(Game.Ui.UIGetLineInfoDropdown),
        typeof(Game.Ui.UIToggleColorChange),
        typeof(Game.Ui.UIBounceBtnMenu),
        typeof(Game.Ui.UIDamage),
        typeof(Game.Ui.UIChangeCompColor),
        typeof(Game.Ui.SimpleTouchController),
    ];

    // ---- UI framework: the panel protocol, translated texts and the listeners the panel scripts use ----
    private static readonly Type[] s_uiFramework =
    [
        typeof(Game.Ui.UIManager),
        typeof(Game.Ui.UIBase),
        typeof(Game.Ui.UIProperty),
        typeof(Game.Ui.HideUIArg),
        typeof(Game.Ui.CloseUIType),
        typeof(Game.Ui.LanguageManager),
        typeof(Game.Ui.UIEventTriggerListener),
        typeof(Game.Ui.UIEventTrigger),
        typeof(Game.Ui.UIEventListener),
        typeof(Game.Ui.Text3D),
        typeof(Game.Ui.Slider3D),
        typeof(Game.Ui.TextStyleSetting),
        typeof(Game.Ui.UICameraScalerFullScreen),
        typeof(Game.Ui.UIAdapterForIphoneX),
        typeof(Game.Ui.UITemplateLoader),
        typeof(Game.Ui.UIQueueMsgType),
    ];

    // ---- Cut-scenes: what the dialog interface reads and answers ----
    private static readonly Type[] s_cinema =
    [
        typeof(Game.Audio.DialogBehaviour),
        typeof(Game.Audio.TemplateReferenceForPlayer),
    ];

    // ---- Area environment, hawk-eye vision and the time-freeze look ----
    private static readonly Type[] s_environment =
    [
        typeof(Game.Render.Environment.EnvirmonmentParam),
        typeof(Game.Render.Environment.EnvirmonmentParam.Type),
        typeof(Game.Render.Environment.EnvironmentManager),
        typeof(Game.Render.Environment.EnvironmentManager.CtrlType),
        typeof(Game.Render.Environment.WeatherType),
        typeof(CustomFog.FogManager),
        typeof(CustomFog.FogData),
        typeof(Nimbrel.PostProcess.PostProcessManager),
        typeof(Nimbrel.PostProcess.Enum_HawkEyeType),
    ];

    // ---- Sound: the manager the panels and the settings screen call, its holders and kinds ----
    private static readonly Type[] s_sound =
    [
        typeof(Game.Audio.FMODManager),
        typeof(Game.Audio.FMODManager.FmodSnapShotTypeEnum),
        typeof(Game.Audio.FmodSoundInstance),
        typeof(Game.Audio.FmodUIsound.UICommonSoundIdEnum),
    ];

    // ---- Rendering: the shader vocabulary and its operations, the quality switchboard, render-texture formats and
    // the performance levels, which the settings screen and the power-saving mode drive ----
    private static readonly Type[] s_rendering =
    [
        typeof(Game.Render.ShaderUtils),
        typeof(Game.Render.MathUtils),
        typeof(Game.Render.RenderUtils),
        typeof(Game.Render.RenderUtils.Pass),
        typeof(Game.Render.RenderTextureProcessMode),
        typeof(Game.Render.UpdateQualitySettings),
        typeof(Game.Render.UpdateQualitySettings.ShaderLOD_Enum),
        typeof(Game.Render.UpdateQualitySettings.MSAA_Quality),
        typeof(Game.Render.UpdateQualitySettings.ShadowQuality),
        typeof(Game.Render.UpdateQualitySettings.SampleMipmapBiasEnum),
        typeof(Game.Render.UpdateQualitySettings.ReflectiveWaterPrecisionEnum),
        typeof(Game.Render.UpdateQualitySettings.ReflectMode),
        typeof(Game.Render.RenderConfigByPlayerUpdater),
        typeof(Game.Render.EnableGrabPass),
        typeof(Game.Render.HighlightOutline),
        typeof(Game.Render.HighlightOutline.StatesEnum),
        typeof(Game.Render.PerformanceLevelManager),
        typeof(Game.Render.PerformanceLevelManager.PerformanceType),
        typeof(Game.Render.PerformanceLevelInfo),
        typeof(Game.Render.CustomPerformanceInfo),
        typeof(Game.Render.RenderToRT),
        typeof(Game.Render.PostProcessController),
        typeof(Game.Render.PostProcessController.RenderMode),
        typeof(Game.Render.PostProcessController.PostProcessStep),
    ];

    // ---- Engine types, under our engine's names (value types under their standard-library ones) ----
    private static readonly Type[] s_engine =
    [
        typeof(Engine.EngineObject),
        typeof(Engine.SceneObject),
        typeof(Engine.Component),
        typeof(Engine.Behaviour),
        typeof(Engine.Transform),
        typeof(Engine.UiGroup),
        typeof(Engine.UiRect),
        typeof(Engine.Tween),
        typeof(Engine.Ease),
        typeof(Engine.PathType),
        typeof(Engine.TimelinePlayer),
        typeof(Engine.UiButton),
        typeof(Engine.UiToggle),
        typeof(Engine.UiDropdown),
        typeof(Engine.UiScrollView),
        typeof(Engine.UiSlider),
        typeof(Engine.UiTextInput),
        typeof(Engine.UiText),
        typeof(Engine.UiImage),
        typeof(Engine.UiEvent),
        typeof(Engine.UiEvent<bool>),
        typeof(Engine.UiEvent<string>),
        typeof(Engine.PointerEvent),
        typeof(Engine.Gesture),
        typeof(Engine.Gestures),
        typeof(Engine.Finger),
        typeof(Engine.ObjectTemplate),
        typeof(Engine.Input),
        typeof(Engine.Key),
        typeof(Engine.SettingsStore),
        typeof(Engine.DecalProjector),
        typeof(Engine.Camera),
        typeof(Engine.TextureImage),
        typeof(Engine.RenderTexture),
        typeof(Vector3),
        typeof(Vector2),
        typeof(Engine.Color),
    ];

    // ---- Standard-library types the scripts receive from the host or from the container makers ----
    private static readonly Type[] s_standardLibrary =
    [
        // The primitives first: they are also the type arguments of the closed generic types below.
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(string),
        typeof(Type),
        typeof(object[]),
        typeof(List<object>),
        typeof(List<string>),
        typeof(List<float>),
        typeof(List<uint>),
        typeof(List<ushort>),
        typeof(List<ulong>),
        typeof(List<byte>),
        typeof(List<int>),
        typeof(List<Vector3>),
        typeof(Dictionary<string, object>),
        typeof(Dictionary<uint, object>),
        typeof(Dictionary<uint, List<object>>),
        typeof(Dictionary<uint, Dictionary<object, object>>),
        typeof(Dictionary<object, object>),
        // What the login events hand the scripts: the server states and the character list.
        typeof(Dictionary<string, int>),
        typeof(List<Game.Login.ChracterData>),
        // What the home's building manager hands the scripts: its counts, records, objects and blueprints.
        typeof(Dictionary<uint, ushort>),
        typeof(Dictionary<uint, Game.Features.HomeBuildingData>),
        typeof(Dictionary<uint, Engine.SceneObject>),
        typeof(List<Engine.SceneObject>),
        typeof(List<Game.Net.HOME_COMP_COUNT_VAL>),
    ];

    static LuaExposure()
    {
        // The typed interfaces through which the host calls script tables.
        ObjectTranslator.RegisterInterfaceBridge<LuaUtil>(t => new LuaUtilBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaDataUserInfoManager>(t => new LuaDataUserInfoManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaDataTaskInfoManager>(t => new LuaDataTaskInfoManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<LuaPEXADataManager>(t => new LuaPEXADataManagerBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<System.Collections.IEnumerator>(t => new LuaEnumeratorBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Net.LuaAvatar>(t => new Game.Net.LuaAvatarBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Net.LuaAvatarMirror>(t => new Game.Net.LuaAvatarMirrorBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Net.LuaNPC>(t => new Game.Net.LuaNPCBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Net.LuaTeleporter>(t => new Game.Net.LuaTeleporterBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Net.LuaCreation>(t => new Game.Net.LuaCreationBridge(t));
        ObjectTranslator.RegisterInterfaceBridge<Game.Render.LuaPerformanceManager>(t => new Game.Render.LuaPerformanceManagerBridge(t));

        foreach (var group in new[] { s_applicationCore, s_utilities, s_config, s_entityViewsAndStates, s_monsterNpcViews, s_combat, s_connectionHandling, s_resources, s_scenesAndWorld, s_cameras, s_navigation, s_ui, s_uiFramework, s_platformServices, s_cinema, s_tools, s_publisherSdk, s_gameplayFeatures, s_environment, s_sound, s_rendering, s_engine })
            foreach (var type in group)
                Expose(type);
        ExposeUnder("KBEngine", s_gameServerConnection);
        ExposeUnder("KBEngine", [.. typeof(Game.Net.Message).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Game.Net.Message)))]);
        ExposeUnder("KBEngine", s_gameServerEntities);
        Type[] defTypes = [.. Game.Net.EntityDefTypes.Aliases, .. Game.Net.EntityDefTypes.Records, .. Game.Net.EntityDefTypes.Lists];
        ExposeUnder("KBEngine", defTypes);
        // The scripts make definition values empty and fill them in; only the guild types take constructor arguments.
        ConstructOnlyEmpty(defTypes.Where(t => !t.Name.StartsWith("GUILD_", StringComparison.Ordinal)));
        ExposeUnder("CentralLoginClient", s_loginService);
        // Last: the closed generic types name their arguments by the script names given above.
        foreach (var type in s_standardLibrary)
            Expose(type);
        // Importable as a type argument only: exposing it would hand every unlisted class its members.
        Alias(typeof(object), "System.Object");
    }

    /// <summary>Runs the static declarations above; the translator calls it before its first conversion.</summary>
    internal static void EnsureDeclared() { }

    /// <summary>
    /// Adds a class under the name the scripts know it by: the system's own classes by their class name alone
    /// (nested ones as "Outer.Inner"), the binding's, the engine's and the standard library's by their full name,
    /// a closed generic type as "Name&lt;Arg,Arg&gt;" with its arguments' script names.
    /// </summary>
    public static void Expose(Type type) => Expose(type, ScriptFullName(type));

    internal static string ScriptFullName(Type type)
    {
        if (type.IsArray) return ScriptFullName(type.GetElementType()!) + "[]";
        var ns = type.Namespace;
        var name = type.IsNested ? ScriptFullName(type.DeclaringType!) + "." + type.Name : type.Name;
        if (!type.IsNested && ns != null && !IsOwnNamespace(ns)) name = ns + "." + name;
        if (!type.IsGenericType) return name;
        var tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(ScriptName)) + ">";
    }

    // The folders of the system's own code; the scripts name its classes without them.
    private static bool IsOwnNamespace(string ns) => ns == "Game" || ns.StartsWith("Game.", StringComparison.Ordinal);

    /// <summary>Adds classes under a script namespace of their own ("KBEngine.KBEngineApp", nested ones as "KBEngine.Outer.Inner").</summary>
    public static void ExposeUnder(string scriptNamespace, params Type[] types)
    {
        foreach (var t in types)
        {
            var name = t.Name;
            for (var outer = t.DeclaringType; outer != null; outer = outer.DeclaringType) name = outer.Name + "." + name;
            Expose(t, scriptNamespace + "." + name);
        }
    }

    /// <summary>Adds a class under its script-visible full name ("EventMgr", "Engine.SceneObject").</summary>
    public static void Expose(Type type, string scriptFullName)
    {
        lock (s_lock)
        {
            s_byName[scriptFullName] = type;
            s_names[type] = scriptFullName;
        }
    }

    /// <summary>A further name a class can be imported by; its script name stays the first one.</summary>
    public static void Alias(Type type, string scriptFullName)
    {
        lock (s_lock) s_byName[scriptFullName] = type;
    }

    public static Type? Find(string scriptFullName)
    {
        lock (s_lock) return s_byName.TryGetValue(scriptFullName, out var t) ? t : null;
    }

    public static bool IsExposed(Type t)
    {
        lock (s_lock) return s_names.ContainsKey(t);
    }

    public static string ScriptName(Type t)
    {
        lock (s_lock) return s_names.TryGetValue(t, out var n) ? n : t.FullName ?? t.Name;
    }

    /// <summary>
    /// A list a host member hands out (a List&lt;T&gt;, or any class that is an IList&lt;T&gt; or IReadOnlyList&lt;T&gt;)
    /// whose elements reach the scripts: it binds as itself, with its index, count and own members, even when the
    /// list type is not listed, so a member typed as a list of exposed classes needs no line of its own.
    /// </summary>
    public static bool IsListOfScriptValues(Type t)
    {
        if (t.IsArray || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters) return false;
        var elem = ListElementType(t);
        return elem != null && ReachesScripts(elem);
    }

    private static Type? ListElementType(Type t)
    {
        foreach (var i in t.GetInterfaces())
        {
            if (!i.IsGenericType) continue;
            var d = i.GetGenericTypeDefinition();
            if (d == typeof(IList<>) || d == typeof(IReadOnlyList<>)) return i.GetGenericArguments()[0];
        }
        return null;
    }

    private static bool ReachesScripts(Type e) =>
        e.IsPrimitive || e == typeof(string) || e.IsEnum || e == typeof(decimal) || IsExposed(e) || NearestExposedBase(e) != null ||
        e.IsArray && ReachesScripts(e.GetElementType()!) || IsListOfScriptValues(e);

    private static readonly HashSet<Type> s_emptyConstructionOnly = [];

    /// <summary>Scripts may make these classes with no arguments only; any other argument list is refused.</summary>
    public static void ConstructOnlyEmpty(IEnumerable<Type> types)
    {
        lock (s_lock) s_emptyConstructionOnly.UnionWith(types);
    }

    internal static bool ConstructsOnlyEmpty(Type t)
    {
        lock (s_lock) return s_emptyConstructionOnly.Contains(t);
    }

    internal static Type? NearestExposedBase(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (IsExposed(b)) return b;
        return null;
    }
}
