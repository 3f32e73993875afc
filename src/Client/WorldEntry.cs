using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Resources;
using Game.World;

namespace Client;

/// <summary>
/// <c>--enter-world X,Z</c>: at the login screen the client plays the game server's part for one player, so the scene
/// switch takes it into the open world without a server: player entity 1 (an Avatar) at X,Z in space 1, the end of
/// the data sync, then <c>EVENT_NET_ON_ENTER_SCENE_PLAYER</c> [1, 0]. <c>--walk DX,DZ</c> then runs the player that far
/// at 10 units a second once the switch has ended, under a follow camera, and logs what the world streamed; the
/// player's view moves the streaming centre with it, as in a served game. As the server would, the entry activates
/// the map's teleporters for the player and answers a teleport request by placing the player at the teleporter and
/// telling its script that the teleport is done, so a trip across the river plans and finishes.
/// </summary>
public sealed class WorldEntry : Behaviour
{
    public const int PlayerId = 1;
    public const uint Space = 1;
    public const float Speed = 10;

    private Vector2 m_at;
    private Vector2? m_walk;
    private int m_frameBudget, m_frames;
    private bool m_loginSeen, m_entered, m_sceneFinished, m_reported;
    private float m_walked;
    private Vector3 m_pos;
    private Camera? m_camera;
    private int m_enterFrame = -1, m_walkFrame = -1;

    public static void Install(Vector2 at, Vector2? walk, int frameBudget)
    {
        var o = new SceneObject("WorldEntry");
        o.KeepAcrossLoads();
        var entry = o.Add<WorldEntry>();
        (entry.m_at, entry.m_walk, entry.m_frameBudget) = (at, walk, frameBudget);
    }

    protected override void OnAwake()
    {
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);
        EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);
    }

    protected override void OnDestroyed()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SHOW_UI, OnShowUi);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, OnSceneFinished);
    }

    private void OnShowUi(object[] args)
    {
        if (args is { Length: > 0 } && args[0] as string == Game.Core.MainStart.LoginPanelName) m_loginSeen = true;
    }

    private void OnSceneFinished(object[] args)
    {
        if (!m_entered || m_sceneFinished) return;
        m_sceneFinished = true;
        Log.Info("--enter-world: the scene switch ended (EVENT_FIGHT_INIT_SCENE_FINISH)");
    }

    protected override void OnLateUpdate()
    {
        m_frames++;
        // The login panel is asked for inside a frame; the entry waits for the next one, when the panel is up.
        if (m_loginSeen && !m_entered) Enter();
        else if (m_created && !m_enteredWorld) EnterWorld();
        else if (m_enteredWorld && !m_teleportersActive) ActivateTeleporters();
        else if (m_enteredWorld && m_walk is { } walk) Walk(walk);
        if (m_enteredWorld) AnswerTeleport();
        if (m_frameBudget > 0 && m_frames == m_frameBudget - 1 && m_walk != null && !m_reported) Report("the run ended before the walk did");
    }

    private bool m_created, m_enteredWorld;

    // The server's proxy message and its enter-world message come apart, so each takes a frame of its own here too.
    private void Enter()
    {
        m_entered = true;
        // As the server would, the entry tells the scripts' data each area's weather.
        Game.Render.Environment.EnvironmentSources.BigworldWeatherTypes = Game.Render.Environment.EnvironmentSources.AreaWeathersFromTable;
        // The connection object is made when the login button is pressed; here it is made without connecting.
        if (KBEngineApp.app == null) SceneObject.FindFirstOfType<KBEMain>()?.initKBEngine();
        var app = KBEngineApp.app;
        if (app == null)
        {
            Log.Error("--enter-world: there is no game-server connection object at the login screen; the world is not entered");
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--enter-world: playing the server's part (no connection is made): player entity {PlayerId} (Avatar) at ({m_at.X}, {m_at.Y}) in space {Space}"));
        app.spaceID = Space;
        app.Client_onCreatedProxies(1, PlayerId, "Avatar");
        var player = app.player();
        if (player == null)
        {
            Log.Error("--enter-world: the player entity could not be made; the world is not entered");
            return;
        }
        m_pos = new Vector3(m_at.X, 0, m_at.Y);
        player.position = m_pos;
        if (player is EntityCommon common)
        {
            common.spaceNo = Space;
            // The role's school, as the server sends it before the view is made: the player is drawn with its model.
            common.school = 1;
        }
        m_created = true;
    }

    private void EnterWorld()
    {
        m_enteredWorld = true;
        m_enterFrame = FrameTimes.Current.Count;
        var app = KBEngineApp.app;
        if (app?.player() == null)
        {
            Log.Error("--enter-world: the player entity is gone before it entered the world; the world is not entered");
            m_teleportersActive = true;
            return;
        }
        var stream = Game.Net.MemoryStream.createObject();
        stream.writeInt32(PlayerId);
        stream.writeUint8((byte)EntityTypes.entitiesNames.First(p => p.Value == "Avatar").Key);
        // The Avatar script's entering the world raises the end of the data sync and the enter-scene event [1, 0];
        // sending them here as well would start a second, same-scene switch.
        app.Client_onEntityEnterWorld(stream);
        stream.reclaimObject();
    }

    private bool m_teleportersActive;

    // The server keeps the teleporters the player has found; this one has found them all. They are set the frame
    // after the entry, whose frame starts the scene switch, so that reading their table is not added to it.
    private void ActivateTeleporters()
    {
        m_teleportersActive = true;
        var teleporters = Game.Navigation.TeleporterManager.Instance;
        teleporters.InitTeleporterConfig();
        var ids = teleporters.m_teleporterCfg.Keys.Order().ToList();
        teleporters.ActiveTelIds.Clear();
        teleporters.ActiveTelIds.AddRange(ids);
        Log.Info($"--enter-world: the map's {ids.Count} teleporters are active ({string.Join(", ", ids)})");
    }

    private int m_answeredTel = -1;

    // A teleport asked for goes to the server, which is not there; the entry answers it the frame after, as the
    // server does: the player set at the teleporter, then the script's teleport-done.
    private void AnswerTeleport()
    {
        var teleporters = Game.Navigation.TeleporterManager.Instance;
        int id = teleporters.TargetTeleporterID;
        if (id < 0) { m_answeredTel = -1; return; }
        if (id == m_answeredTel) return;
        if (m_askedTel != id) { m_askedTel = id; return; }
        m_answeredTel = id;
        var app = KBEngineApp.app;
        if (app?.player() is not { } player) return;
        var pos = teleporters.GetTelPosition(id);
        if (pos == Vector3.Zero)
        {
            Log.Error($"--enter-world: teleporter {id} has no record; the teleport is not answered");
            return;
        }
        var stream = Game.Net.MemoryStream.createObject();
        stream.writeInt32(player.id);
        foreach (float f in new[] { pos.X, pos.Y, pos.Z, 0f, 0f, 0f }) stream.writeFloat(f);
        app.Client_onSetEntityPosAndDir(stream);
        stream.reclaimObject();
        m_pos = player.position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"--enter-world: the player is at teleporter {id} ({pos.X:0.#}, {pos.Z:0.#}), as the server would place it"));
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_TELEPORT_DONE, []);
    }

    private int m_askedTel = -1;

    private void Walk(Vector2 walk)
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null || !scenes.IsInBigWorld()) return;
        // The player view streams the world only once the switch has placed the map; the walk starts when the switch
        // is over, its loading panel gone.
        if (!m_sceneFinished || scenes.IsLoadingScene()) return;
        var loader = BigMapLoader.Instance;
        float total = walk.Length();
        var dir = total > 0 ? new Vector3(walk.X, 0, walk.Y) / total : Vector3.UnitX;
        // The walk's frames start with the next one: the switch ended in this one. Both reports are written at the
        // walk's end, when every frame they cover has been recorded.
        if (m_walkFrame < 0) m_walkFrame = FrameTimes.Current.Count + 1;
        if (m_walked == 0 && total > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"--walk: the scene is in; walking ({walk.X}, {walk.Y}) at {Speed} units a second"));
        if (m_walked < total)
        {
            float step = MathF.Min(Speed * GameTime.Delta, total - m_walked);
            float before = m_walked;
            m_walked += step;
            m_pos += dir * step;
            // Every 10 units walked is told, so what waits for a place on the walk waits for it however fast the
            // frames come.
            if ((int)(m_walked / MilestoneUnits) > (int)(before / MilestoneUnits))
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"--walk: {(int)(m_walked / MilestoneUnits) * MilestoneUnits} units walked, at ({m_pos.X:0.#}, {m_pos.Z:0.#})"));
        }
        m_pos.Y = Footing(loader, m_pos) ?? m_pos.Y;
        if (KBEngineApp.app?.player() is { } player) player.position = m_pos;
        var view = ViewEntityManager.Instance?.Player is { } v && EngineObject.IsAlive(v) ? v : null;
        if (view != null)
        {
            view.Transform.Position = m_pos;
            // A walker faces the way it goes, so the orbit camera behind it looks along the walk, and runs while it
            // goes, so its run's footsteps sound.
            if (total > 0 && m_walked < total) view.Transform.Rotation = Rotations.LookRotation(dir);
            view.SetAnimatorParam(Game.Entity.AnimParameter.RunNormal, total > 0 && m_walked < total);
        }
        // The scene's orbit camera, once set up, follows the player itself (and takes the input script's drags and
        // wheel); the stand-in follow is only for a scene without it.
        if (view?.Object.Get<Game.Cameras.RPGCamera>() is not { m_hasInit: true, ActiveAndEnabled: true }) Follow(dir);
        if (m_walked >= total && !m_reported) Report("the walk ended");
    }

    // A walker steps up onto what stands a little over its feet (the bridge's deck), so a walk over the bridge stays
    // on it instead of wading through the river under it; walls and roofs stand too high to be stepped onto.
    private const float StepHeight = 1.5f;
    private const int MilestoneUnits = 10;
    private static readonly int s_stepMask = 1 << (int)Game.Util.LayerName.Camera_Push;

    private static float? Footing(BigMapLoader loader, Vector3 pos)
    {
        float? ground = Ground(loader, pos);
        var (hits, count) = Game.Util.RaycastHelper.RaycastAllAsend(pos + new Vector3(0, StepHeight, 0), -Vector3.UnitY, 50, s_stepMask);
        if (count == 0 || hits == null) return ground;
        float top = hits[0].Point.Y;
        return ground is { } g && g >= top ? g : top;
    }

    private static float? Ground(BigMapLoader loader, Vector3 pos)
    {
        if (!loader.m_Blocks.TryGetValue(BigworldBlock.GetID(BigMapLoader.IndexOf(pos.X), BigMapLoader.IndexOf(pos.Z)), out var block)) return null;
        var collider = block.m_LOD0Terrain?.Object.Get<HeightfieldCollider>();
        float h = collider?.SampleHeight(pos.X, pos.Z) ?? float.NaN;
        return float.IsFinite(h) ? h : null;
    }

    // Behind and above the player, looking a little ahead, so the shot holds the ground, the road and the hills.
    private void Follow(Vector3 dir)
    {
        if (!EngineObject.IsAlive(m_camera)) m_camera = Camera.Main;
        if (!EngineObject.IsAlive(m_camera))
        {
            var o = new SceneObject("Follow Camera") { Tag = "MainCamera" };
            o.KeepAcrossLoads();
            m_camera = o.Add<Camera>();
            m_camera.Clear = CameraClear.Solid;
            m_camera.Background = new Engine.Color(0.61f, 0.76f, 0.9f);
            m_camera.Far = 1200;
            // Announced as a camera switch, so the vegetation loaders already streamed measure through it.
            EventMgr.Instance.SendEvent(EventDef.EVNET_CAMERA_SWITCHING, [m_camera]);
        }
        var eye = m_pos - dir * 16 + new Vector3(0, 9, 0);
        var target = m_pos + dir * 40 - new Vector3(0, 2, 0);
        m_camera.Transform.Position = eye;
        m_camera.Transform.Rotation = Rotations.LookRotation(target - eye);
    }

    private void Report(string why)
    {
        m_reported = true;
        var loader = BigMapLoader.Instance;
        var blocks = loader.m_Blocks.Values.Where(EngineObject.IsAlive).ToList();
        int Held(Func<BigworldBlock, SceneObject?> level) => blocks.Count(b => EngineObject.IsAlive(level(b)));
        int tiles = blocks.Sum(b => new[] { b.m_LOD0Terrain, b.m_LOD1Terrain }.Count(t => t != null && EngineObject.IsAlive(t) && t.Object.ActiveInTree));
        // Counted through the streamed parts' own managers: items each block's manager shows, instances its
        // vegetation groups draw, grass cells its grass tile has up.
        int items = CommonSmoothLoadManager.SmoothLoaders.Sum(m => Enumerable.Range(0, m.NodeCount)
            .Count(i => m.GetNode(i) is { IsVisible: true } n && n.Instance is SceneObject { ActiveInTree: true }));
        var vegetation = blocks.Where(b => EngineObject.IsAlive(b.m_Baimo02)).Select(b => b.m_Baimo02!.Get<SceneObjLoader>()).OfType<SceneObjLoader>().ToList();
        int instances = vegetation.Sum(l => l.m_gpuInstancingGroups.Sum(g => g.ShownCount));
        int batches = vegetation.Sum(l => l.m_gpuInstancingGroups.Sum(g => g.ShownCount == 0 ? 0 : (g.ShownCount + g.m_splitCount - 1) / g.m_splitCount));
        int loading = CommonSmoothLoadManager.SmoothLoaders.Sum(m => Enumerable.Range(0, m.NodeCount).Count(i => m.GetNode(i) is { LoadState: Game.Config.LoadState.Loading }));
        int grass = blocks.Where(b => EngineObject.IsAlive(b.m_LOD0)).Select(b => b.m_LOD0!.FindInTree<TerrainDetailData>()).OfType<TerrainDetailData>()
            .Sum(g => g.Transform.Children.Count(c => c.Object.ActiveInTree));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"--walk: {why} at ({m_pos.X:0.#}, {m_pos.Z:0.#}) after {m_walked:0.#} units, {OnGround(loader)}: {blocks.Count} blocks, levels LOD0 {Held(b => b.m_LOD0)} LOD1 {Held(b => b.m_LOD1)} baimo02 {Held(b => b.m_Baimo02)} baimo03 {Held(b => b.m_Baimo03)}, {tiles} terrain tiles, {items} items, {BigObjects()} big objects, {instances} instances in {batches} batches, {grass} grass cells; blocks loaded {loader.IsBigMapLoadFinish}, nearby items loaded {CommonSmoothLoadManager.IsAllNearbyDetailLoaded()} ({loading} loading)"));
        if (m_enterFrame >= 0 && m_walkFrame >= 0) FrameReport.Write("--enter-world: the scene switch's frame report", m_enterFrame, m_walkFrame);
        if (m_walkFrame >= 0) FrameReport.Write("--walk: frame report", m_walkFrame);
    }

    // Whether the block under the player holds ground, and the player stands on it.
    private string OnGround(BigMapLoader loader)
    {
        if (Ground(loader, m_pos) is not { } h) return "no ground under the player";
        Physics.Sync();
        // The terrain under the player also feeds the local nav builds there.
        bool nav = Game.Navigation.NavMeshSourceTag.m_terrains.Any(t => EngineObject.IsAlive(t) && t.WorldBounds.Min.X <= m_pos.X && m_pos.X <= t.WorldBounds.Max.X
            && t.WorldBounds.Min.Z <= m_pos.Z && m_pos.Z <= t.WorldBounds.Max.Z);
        string navNote = nav ? "with nav ground" : "without nav ground";
        if (MathF.Abs(h - m_pos.Y) < 0.5f) return string.Create(CultureInfo.InvariantCulture, $"on the ground at height {h:0.#} {navNote}");
        return string.Create(CultureInfo.InvariantCulture, $"{m_pos.Y - h:0.#} units off the ground");
    }

    // The big objects the manager holds an instance of.
    private static int BigObjects() => BigObjectManager.Instance?.m_bigObjects.Values.Count(b => EngineObject.IsAlive(b.m_sceneObject)) ?? 0;
}
