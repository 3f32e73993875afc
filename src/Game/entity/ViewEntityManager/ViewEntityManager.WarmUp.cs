using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// What the player's view reads in its first frames, made ready while a switch loads its map: on a first session the
// view's frames otherwise read a dozen config tables and the body's controller themselves.
public sealed partial class ViewEntityManager
{
    public ViewEntityManager() => ListenForSwitches();

    // The config tables that the player's view, its camera, plate, states and fishing agent read in their first
    // frames (each read once a run; the tables are safe to read from a worker).
    private static readonly Func<object?>[] s_playerViewTables =
    [
        () => ConfigDataMP.fx_nodeDatas, () => ConfigDataMP.Getmounts_set(), () => ConfigDataMP.GetlifeSkill_config(),
        () => ConfigDataMP.Getfishing_setting(), () => ConfigDataMP.skill_skills, () => ConfigDataMP.cameraData_preSetCameras,
        () => ConfigDataMP.worldConfig_nameColors, () => ConfigDataMP.GetworldConfig_common(), () => ConfigDataMP.cameraData_dunCameras,
        () => ConfigDataMP.challengeRaid_challengeRaidUnlocks, () => ConfigDataMP.gamePlay_singleSceneDatas, () => ConfigDataMP.worldConfig_Areas,
        () => ConfigDataMP.GetPKData_PKData(), () => ConfigDataMP.fishing_areas,
    ];

    // The bus the switches are heard on (a new bus, as in tests, is listened to again).
    private static EventMgr? s_listening;

    private Routine? m_playerWarmUp;

    private static void ListenForSwitches()
    {
        var bus = EventMgr.Instance;
        if (ReferenceEquals(s_listening, bus)) return;
        s_listening = bus;
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, static args => Instance?.OnSwitchBegins(args));
    }

    // A switch that makes the player's view: the tables and the input map are read and the code of the view's first
    // frames compiled on workers at once, the body's controller read once the new scene is in (the old scene's
    // assets are let go before that).
    private void OnSwitchBegins(object[] args)
    {
        if (args is not [DataLevelSendInfo { NeedCreateViewAvatar: true } request] || Player != null && EngineObject.IsAlive(Player)) return;
        if (PlayerEntity is not EntityCommon entity) return;
        ReadPlayerViewTables();
        WarmPlayerViewFirstFrames();
        // The player's camera asks its buttons from its first frame.
        Input.PrepareMap();
        if (m_playerWarmUp is { IsRunning: true }) GlobalRoutineHost.StopRoutine(m_playerWarmUp);
        m_playerWarmUp = GlobalRoutineHost.StartRoutine(PrepareBodyOnceSceneIsIn(request, entity));
    }

    // What the view's first frames still compiled on a first session after the switch's warm-up of the view's own
    // types (some 1,500 methods): the engine's transforms, physics queries and cameras, the helpers, camera parts,
    // plate and script bridges its set-up calls, and the collections of value types it makes.
    private static void WarmPlayerViewFirstFrames() => Util.CodeWarmUp.Prepare([
        typeof(Transform), typeof(SceneObject), typeof(Camera), typeof(Physics), typeof(MeshCollider), typeof(Rotations), typeof(Ray),
        typeof(Util.MyUtils), typeof(Cameras.NearPlaneMask), typeof(Cameras.RPGViewFrustum), typeof(Cameras.CameraShakeOfAnimater),
        typeof(LuaDataUserInfoManagerBridge), typeof(Ui.HudPlateControl), typeof(Combat.GameSkillClock), typeof(BaseMoveAction),
        typeof(Navigation.BaseNavBehaviour), typeof(Ravel.LuaValueFactory),
        typeof(Dictionary<string, Combat.TargetType>), typeof(Dictionary<int, float>), typeof(Dictionary<int, byte>),
        typeof(List<Combat.TargetCandidate>), typeof(List<CHARACTER_STATE>), typeof(List<MoverHit>), typeof(List<int?>),
        typeof(HashSet<NameType>), typeof(List<ushort>),
        // The rest of what the view's first two frames compiled: the physics world's first sync and cast, the plate's
        // and the camera's tables and helpers, the skills' records, the move actions, the water checks and the
        // script bridges.
        typeof(BoxCollider), typeof(HeightfieldCollider), typeof(UiRect), typeof(UiSystem), typeof(Combat.ClientSkill),
        typeof(Combat.ReleaseTargetCycle), typeof(Combat.BattleArgs), typeof(AniName), typeof(AnimParameter), typeof(ConflictTable),
        typeof(StateMachine), typeof(StateEvent), typeof(LodGroupInfo), typeof(PlayerSkillMaps), typeof(MoveActionSharedData),
        typeof(MoveToDirAction), typeof(MoveToPositionAction), typeof(MoveToTargetAction), typeof(ServerMoveAction),
        typeof(Navigation.MixedNavBehaviour), typeof(Navigation.NavUtility), typeof(Util.RaycastHelper), typeof(Ui.HudOwner),
        typeof(Ui.UIPlayerHUDControl), typeof(Ui.LuaUIHudManagerBridge), typeof(Ui.Text3D), typeof(Cameras.RPGCamera),
        typeof(Cameras.CameraTables), typeof(Cameras.CameraNeighbours), typeof(Features.FishAgent), typeof(Net.LuaAvatarBridge),
        typeof(Core.GlobalConst), typeof(Core.HpChangedArgs), typeof(World.TerrainDetailData), typeof(Ravel.MemStreamModule),
        typeof(Ravel.LuaValue<byte>), typeof(Util.RingBuffer<System.Numerics.Vector3>), typeof(Util.RingBuffer<float>),
        typeof(Queue<System.Numerics.Vector3>),
        .. HiddenEngineTypes.Select(EngineType)]);

    /// <summary>The engine's own physics types, which it does not show, by name.</summary>
    internal static readonly string[] HiddenEngineTypes = ["Engine.PhysicsWorld", "Engine.BoundingVolumeTree", "Engine.ShapeMath"];

    /// <summary>The engine's type of that name; a name it no longer has stands for the physics it is part of.</summary>
    internal static Type EngineType(string name) => typeof(Physics).Assembly.GetType(name) ?? typeof(Physics);

    /// <summary>Reads on a worker the config tables that the player's view reads in its first frames. Our own addition.</summary>
    public static Task ReadPlayerViewTables() => Task.Run(() =>
    {
        foreach (var table in s_playerViewTables)
        {
            // A table that cannot be read is logged by its own load, and read again by its first use.
            try { table(); }
            catch (Exception ex) { Log.Exception(ex, "Reading a config table ahead failed"); }
        }
    });

    // Waits for the switch's scene (at most some twenty seconds of frames), then starts the body's reads.
    private IEnumerator PrepareBodyOnceSceneIsIn(DataLevelSendInfo request, EntityCommon entity)
    {
        for (int frames = 0; frames < 1200 && SceneSystem.Active.Name != request.SceneMapName; frames++) yield return null;
        m_playerWarmUp = null;
        if (Player != null || !entity.inWorld || !ReferenceEquals(PlayerEntity, entity)) yield break;
        PrepareBodyControllers(entity);
    }

    /// <summary>Reads on a worker the controllers of the entity's body, ahead of its view. Our own addition.</summary>
    public static Task<int> PrepareBodyControllers(EntityCommon entity)
    {
        var path = ResolveTemplate(entity).resourcePr;
        if (path.Length == 0 || Resources.ResLoad.LoadResources(path, typeof(ObjectTemplate)) is not ObjectTemplate template) return Task.FromResult(0);
        return ModelBody.PrepareControllers(template);
    }
}
