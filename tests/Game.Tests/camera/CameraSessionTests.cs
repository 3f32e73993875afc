using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Login;
using Game.Tests.Net;
using Game.Tests.Net.World;
using Game.Tests.Session;
using Game.Util;

namespace Game.Tests.Cameras;

/// <summary>
/// The orbit camera in a headless client that logged in over loopback and entered the generated open world with
/// the shipped scripts, tables and bundles, on the fake clock.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CameraSessionTests : IDisposable
{
    private readonly OpenWorldRun m_open = new();
    private readonly StartupRun m_run;
    private readonly LoopbackGameServer m_server;
    private WorldScript? m_world;

    public CameraSessionTests() => (m_run, m_server) = (m_open.Run, m_open.Server);

    public void Dispose()
    {
        // The host's end runs no disable hooks: the orbit camera leaves the process-wide bus here, or the next
        // session's events would reach a camera of a gone world first.
        if (ViewEntityManager.Instance?.Player?.Object.Get<RPGCamera>() is { } orbit && EngineObject.IsAlive(orbit)) orbit.Enabled = false;
        m_open.Dispose();
    }

    private bool Pump(Func<bool> until, int timeoutMs = 10000) =>
        LoginTestSupport.Pump(() => { m_run.Host.Step(); m_world?.Step(HeadlessHost.DefaultDelta); }, until, timeoutMs);

    private string LastLog() => string.Join(" | ", m_run.Log.Entries.Select(e => e.Message).TakeLast(20));

    /// <summary>Logs in, enters the open world and waits until the player's view stands in the loaded scene.</summary>
    private (ViewAvatar player, RPGCamera orbit) EnterWorld(params IWorldCast[] casts)
    {
        var table = RavelManager.Instance!.GetRavelEnv()!.DoString("return {}")![0]!;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_CLICK_LOGIN, ["1", "tester", "pw", $"127.0.0.1:{m_server.LoginPort}", table]);
        Assert.True(Pump(() => KBEngineApp.app?.player() != null), "no player entity after the base-app login; " + LastLog());
        m_world = new WorldScript(m_server, OpenWorldRun.Content).With(casts);
        m_world.EnterPlayer();
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => ViewEntityManager.Instance?.Player?.Object.Get<RPGCamera>() is { m_hasInit: true } && !scenes.IsLoadingScene()),
            "the player's view never had its camera; " + LastLog());
        var player = ViewEntityManager.Instance!.Player!;
        return (player, player.Object.Get<RPGCamera>()!);
    }

    // After world entry the default preset holds the rig behind the walking player.
    private void SettledBehindTheWalkingPlayer(ViewAvatar player, RPGCamera orbit)
    {
        Assert.Equal(GlobalConst.DefaultCameraId, orbit.m_currentCameraId);
        // The scene's own rig: root, shake node, the camera tagged "MainCamera".
        var camera = orbit.UsedCamera!;
        Assert.Equal(("Main Camera", "MainCamera", 0.3f, 1000f), (camera.Object.Name, camera.Object.Tag, camera.Near, camera.Far));
        Assert.Equal(("CameraShake", "CameraRoot"), (camera.Transform.Parent!.Object.Name, orbit.CameraTran!.Object.Name));
        Assert.DoesNotContain(m_run.Log.Entries, e => e.Message.Contains("one is made", StringComparison.Ordinal));
        m_run.Host.Step(90);
        var root = orbit.CameraTran!;
        for (int i = 0; i < 60; i++)
        {
            player.Transform.Position += new Vector3(0.05f, 0, 0);
            m_run.Host.Step();
            if (i < 20) continue;
            float yaw = player.Transform.EulerAngles.Y;
            var pivot = player.Transform.Position + orbit.CameraPivotLocalPosition;
            var expected = CameraWorld.Expected(pivot, yaw, 20, 7);
            Assert.True(Vector3.Distance(expected, root.Position) < 0.01f, $"frame {i}: the rig at {root.Position}, expected {expected} (yaw {orbit.Orbit.yaw}, player yaw {yaw})");
        }
    }

    private void Walk(ViewAvatar player, Vector3 by, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Set by hand, not walked by the mover: the client syncs physics poses itself, so this does too.
            player.Transform.Position += by / frames;
            Physics.Sync();
            m_run.Host.Step();
        }
    }

    // One world entry a session: the client keeps no state across entries that a second login in this process would clear.
    [Fact]
    public void TheOrbitFollowsTheWalkAndTurnsToTheFirstBoxUntilThePlayerLeavesIt()
    {
        var sent = new List<(EventDef id, object[] args)>();
        EventDelegate enter = a => sent.Add((EventDef.EVENT_ON_ENTER_CAMERABOX, a)), exit = a => sent.Add((EventDef.EVENT_ON_EXIT_CAMERABOX, a));
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_ENTER_CAMERABOX, enter);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_EXIT_CAMERABOX, exit);
        try
        {
            var (player, orbit) = EnterWorld();
            SettledBehindTheWalkingPlayer(player, orbit);
            Assert.Empty(sent);
            // The first box spans x 3840..3860 round z 3800; it looks at a point on the slope beyond, (3900, 24, 3850).
            Walk(player, new Vector3(45, 0, 0), 90);
            var (id, args) = Assert.Single(sent);
            Assert.Equal(EventDef.EVENT_ON_ENTER_CAMERABOX, id);
            Assert.Equal(9101, Convert.ToInt32(args[0]));
            var point = Assert.IsType<Transform>(args[1], exactMatch: false);
            Assert.True(Vector3.Distance(new Vector3(3900, 24, 3850), point.Position) < 0.01f, $"the point at {point.Position}");
            m_run.Host.Step(60);
            var root = orbit.CameraTran!;
            var toPoint = Vector3.Normalize(point.Position - root.Position);
            Assert.True(Vector3.Dot(toPoint, root.Forward) > 0.95f, $"the camera looks along {root.Forward}, the point lies along {toPoint}");
            Walk(player, new Vector3(30, 0, 0), 60);
            Assert.Equal(2, sent.Count);
            Assert.Equal(EventDef.EVENT_ON_EXIT_CAMERABOX, sent[1].id);
            Assert.Equal(9101, Convert.ToInt32(sent[1].args[0]));
            // The sample scripts tell both in the log, and the presets pushed on the bus.
            Assert.Contains(m_run.Log.Entries, e => e.Message == "camera: box 9101 entered, the view turns to its target at (3900.0, 24.0, 3850.0)");
            Assert.Contains(m_run.Log.Entries, e => e.Message == "camera: box 9101 left, the view is the player's again");
            EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [new RPGCamera.CameraSetParam { CameraId = 33010005 }]);
            EventMgr.Instance.SendEvent(EventDef.EVENT_REVERT_CAMERA_PARAM, [33010005u]);
            Assert.Contains(m_run.Log.Entries, e => e.Message == "camera: preset 33010005 pushed");
            Assert.Contains(m_run.Log.Entries, e => e.Message == "camera: preset 33010005 reverted");

        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_ENTER_CAMERABOX, enter);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_EXIT_CAMERABOX, exit);
        }
    }

    // The server moves the player into another space without taking it out of the world: out of its space, the
    // new space's mapping and position, into the space.
    private void ChangeSpace(uint space, string mapping, Vector3 at)
    {
        var world = m_world!;
        var eid = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(eid, world.PlayerId);
        world.Send(WireFrames.Fixed(510, eid)
            .Concat(world.Traffic.SetSpaceData(space, "_mapping", mapping))
            .Concat(world.Traffic.SetPosAndDir(world.PlayerId, at, Vector3.Zero))
            .Concat(WireFrames.Variable(509, new WireBody().I32(world.PlayerId).U32(space).I8(1).ToArray())).ToArray());
    }

    private RPGCamera InSpace(uint space)
    {
        var scenes = Game.World.GameSceneManager.Singleton()!;
        Assert.True(Pump(() => scenes.GetCurSceneSpaceNo() == space && !scenes.IsLoadingScene()
                && ViewEntityManager.Instance?.Player?.Object.Get<RPGCamera>() is { m_hasInit: true }, 20000),
            $"the player never stood in space {space} with its camera (now {scenes.GetCurSceneSpaceNo()}); " + LastLog());
        return ViewEntityManager.Instance!.Player!.Object.Get<RPGCamera>()!;
    }

    // One frame of the mouse as the desktop reports it: the host turns it into touches of the current gestures, and
    // the UI under the pointer is asked as it is there.
    private void Mouse(Vector2 at, bool left, float wheel = 0)
    {
        var input = m_run.Host.ScriptedInput;
        input.MoveMouse(at);
        if (left) input.MouseDown(MouseButton.Left);
        else input.MouseUp(MouseButton.Left);
        if (wheel != 0) input.Scroll(wheel);
        m_run.Host.Step();
    }

    [Fact]
    public void ADragThatEndsOnAMonsterTurnsTheCameraAndNeitherSelectsItNorWalksThePlayer()
    {
        // The monster stands where the player stands: the camera turns about the pivot above them, so its body
        // keeps its place on the screen while a drag turns the camera, and the release lands on it as a tap would.
        var cast = new CombatCast { Ahead = 0, Aside = 0, SpawnAfter = 1 };
        var (player, orbit) = EnterWorld(cast);
        var selected = new List<object[]>();
        EventDelegate onSelected = selected.Add;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_SET_SELECTED_TARGET, onSelected);
        try
        {
            // Only the main panel stays: the loading panel over the screen would take every touch as the UI's.
            static bool MainPanelOnly() => Game.Ui.UIManager.Singleton()!.GetAllUIBase().Where(EngineObject.IsAlive).Select(p => p.Name).SequenceEqual(["UIMainCityPanel"]);
            Assert.True(Pump(() => MainPanelOnly() && cast.MonsterId != 0
                    && ViewEntityManager.Instance!.GetViewEntityByID(cast.MonsterId) is { IsDestroyed: false, Animator: not null }),
                "the monster never stood in the loaded world; " + LastLog());
            var monster = ViewEntityManager.Instance!.GetViewEntityByID(cast.MonsterId)!;
            m_run.Host.Step(60);
            m_run.Host.MouseGestures = new MouseGestures();
            Vector2 OnTheMonster()
            {
                var s = Camera.Main!.WorldToScreenPoint(monster.Transform.Position + new Vector3(0, 0.5f, 0));
                return new Vector2(s.X, s.Y);
            }

            var stood = player.Transform.Position;
            float yawTarget = orbit.Orbit.yawTarget;
            var body = OnTheMonster();
            // 150 px in ten frames from the right (the left half of the screen is the joystick's zone) onto the body.
            var at = body + new Vector2(150, 0);
            Mouse(at, false);
            Mouse(at, true);
            for (int i = 0; i < 10; i++) Mouse(at -= new Vector2(15, 0), true);
            m_run.Host.Step(30);
            Assert.True(Vector2.Distance(body, OnTheMonster()) < 12, $"the body moved on the screen from {body} to {OnTheMonster()}");
            Mouse(at, false);
            m_run.Host.Step(30);
            Assert.Equal(yawTarget - 30, orbit.Orbit.yawTarget, 3);
            Assert.Empty(selected);
            Assert.Null(player.m_releaseTarget);
            Assert.DoesNotContain(m_world!.Calls, c => c.Method is "setSelectedTarget" or "getBuffInfo");
            Assert.True(Vector3.Distance(stood, player.Transform.Position) < 0.01f, $"the player walked from {stood} to {player.Transform.Position}");

            // The same spot tapped selects it: the drag, not the spot, kept the release from being a tap.
            Mouse(at, true);
            Mouse(at + new Vector2(3, 0), true);
            Mouse(at + new Vector2(3, 0), false);
            Assert.Single(selected);
            Assert.Same(monster, player.m_releaseTarget);
        }
        finally
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_UI_SET_SELECTED_TARGET, onSelected);
        }
    }

    [Fact]
    public void TheOpenWorldOrbitIsStoredBehindTheLoadingPanelAndBackAtOnceFromTheDungeon()
    {
        var (player, orbit) = EnterWorld();
        m_run.Host.Step(60);
        m_run.Host.MouseGestures = new MouseGestures();
        var at = new Vector2(640, 360);
        Mouse(at, true);
        for (int i = 0; i < 10; i++) Mouse(at += new Vector2(15, 0), true);
        Mouse(at, false);
        Mouse(at, true);
        for (int i = 0; i < 10; i++) Mouse(at += new Vector2(0, 15), true);
        Mouse(at, false);
        for (int i = 0; i < 4; i++) Mouse(at, false, 1);
        var before = orbit.Orbit;
        // 15 px a frame for ten frames: 30 degrees right, 11 up; four notches in: 2 nearer.
        Assert.Equal(30f, before.yawTarget, 3);
        Assert.Equal(9f, before.pitchTarget, 3);
        Assert.Equal(5f, before.desiredDistance, 3);
        ulong role = CameraNeighbours.PlayerEntity()!.gbId;
        var stood = player.Transform.Position;

        ChangeSpace(NavCast.DungeonSpace, NavCast.DungeonMapping, new Vector3(0, 0, -12));
        var inDungeon = InSpace(NavCast.DungeonSpace);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}:{1},{2},{3}", role, before.yawTarget % 360, before.pitchTarget, before.desiredDistance),
            SettingsStore.GetString("CameraParamSave", ""));
        Assert.Equal(33010002u, inDungeon.m_currentCameraId);
        m_run.Host.Step(90);
        Assert.Equal(30f, inDungeon.Orbit.pitch, 1);
        Assert.Equal(9f, inDungeon.Orbit.distance, 1);

        ChangeSpace(NavCast.OpenWorldSpace, NavCast.OpenWorldMapping, stood);
        var back = InSpace(NavCast.OpenWorldSpace);
        // At once: the first frame in the world already stands at the stored orbit, targets and smoothed values alike.
        var o = back.Orbit;
        Assert.Equal((before.yawTarget, before.pitchTarget, before.desiredDistance), (o.yawTarget, o.pitchTarget, o.desiredDistance));
        m_run.Host.Step();
        o = back.Orbit;
        Assert.Equal((before.yawTarget, before.pitchTarget, before.desiredDistance), (o.yaw, o.pitch, o.distance));
    }

    // The generated world's house nearest a point: the box of its "Camera_Push" copy.
    private static Bounds HouseNear(Vector3 point)
    {
        var pushes = SceneObject.FindAllOfType<BoxCollider>()
            .Where(b => b.Object.Layer == 25 && b.Transform.Parent?.Object.Name.StartsWith("house01", StringComparison.Ordinal) == true)
            .Select(b => b.WorldBounds)
            .OrderBy(b => Vector2.Distance(new Vector2(b.Center.X, b.Center.Z), new Vector2(point.X, point.Z)))
            .ToList();
        Assert.NotEmpty(pushes);
        return pushes[0];
    }

    [Fact]
    public void WalkingPastAHouseTheViewOfThePlayerStaysClearAndTheCameraPullsInBeforeTheWall()
    {
        var (player, orbit) = EnterWorld();
        m_run.Host.Step(60);
        // The houses south of the road stand 28 units off it; the camera rests 7 behind the player looking north, so
        // a walk along the house's north wall takes the camera through the house.
        var house = HouseNear(new Vector3(3800, 0, 3772));
        Assert.True(Vector2.Distance(new Vector2(house.Center.X, house.Center.Z), new Vector2(3800, 3772)) < 130, $"the nearest house stands at {house.Center}");
        float z = house.Max.Z + 2.5f, x0 = house.Min.X - 12;
        player.Transform.Position = new Vector3(x0, m_world!.GroundAt(x0, z), z);
        player.Transform.EulerAngles = Vector3.Zero;
        m_run.Host.Step(60);
        var frustum = player.Object.Get<RPGViewFrustum>()!;
        var camera = orbit.UsedCamera!;
        int mask = GlobalConst.CameraOccludingLayer, pulledIn = 0;
        for (int i = 0; i < 160; i++)
        {
            float x = x0 + 0.2f * (i + 1);
            player.Transform.Position = new Vector3(x, m_world.GroundAt(x, z), z);
            m_run.Host.Step();
            var pivot = orbit.Pivot;
            var toCamera = orbit.CameraTran!.Position - pivot;
            Assert.False(Physics.CastRay(new Ray(pivot, toCamera), out var hit, toCamera.Length(), mask, QueryTriggerInteraction.Ignore),
                $"frame {i}: the view of the player is blocked at {hit.Point} by {hit.Collider?.Object.Name}");
            var o = orbit.Orbit;
            float h1 = frustum.CheckForOcclusion(CameraWorld.Expected(pivot, o.yaw, o.pitch, o.desiredDistance), pivot, camera);
            if (h1 == -1) continue;
            pulledIn++;
            Assert.Equal(MathF.Max(0.3f, h1 - 1), o.distance, 3);
        }
        Assert.True(pulledIn > 10, $"the camera pulled in before the house on {pulledIn} frames only");
    }
}
