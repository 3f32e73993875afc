using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

/// <summary>
/// A headless world for the orbit camera: the camera tables, a rig (root, shake node, camera tagged
/// "MainCamera"), and the local player's view made with its occlusion check and camera, standing in map 16.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    public const float Dt = 1 / 30f;
    public const uint Default = 33010001, TwoPointFive = 33010015;

    public readonly HeadlessHost Host = new();
    public readonly ConfigTableFixture Tables = new();
    public readonly Camera Camera;
    public readonly Transform RigRoot;
    public ViewAvatar Player = null!;
    public RPGCamera Orbit = null!;
    public readonly Gestures Gestures = new(() => 0);
    public readonly MouseGestures Mouse;
    private readonly Gestures m_savedGestures = Gestures.Current;
    private readonly Func<bool> m_savedLoading = CameraNeighbours.IsShowLoadingPanel;

    public CameraWorld(Dictionary<uint, object?[]>? presets = null)
    {
        GameTime.FixedDelta = Dt;
        Screen.SetResolution(1920, 1080, false);
        Gestures.Current = Gestures;
        Mouse = new MouseGestures(Gestures);
        CameraNeighbours.IsShowLoadingPanel = () => true;
        GlobalConst.m_cameraOccludingLayer = null;
        Tables.Keyed("cameraData_preSetCamera.txt", presets ?? DefaultPresets());
        Tables.Keyed("cameraData_dunCamera.txt", new Dictionary<uint, object?[]>
        {
            [1] = [1u, 13f, (int)Default],
            [16] = [16u, 16f, (int)Default],
            [9] = [9u, 9f, 33010002],
        });
        var root = new SceneObject("CameraRoot");
        var shake = new SceneObject("CameraShake");
        shake.Transform.Parent = root.Transform;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Parent = shake.Transform;
        Camera = cam.Add<Camera>();
        Camera.FieldOfView = 45;
        RigRoot = root.Transform;
    }

    public static Dictionary<uint, object?[]> DefaultPresets() => new()
    {
        [Default] = Preset(Default, 180, 20, 7, priority: 0),
        [TwoPointFive] = Preset(TwoPointFive, 180, 45, 12, priority: 0),
        [33010002] = Preset(33010002, 180, 30, 9, priority: 0),
        [33010005] = Preset(33010005, 180, 10, 4, priority: 5),
        [33010003] = Preset(33010003, 180, 15, 5, priority: 3),
        [33010006] = Preset(33010006, 90, 10, 4, priority: 6, isOpen: 1),
        [33010009] = Preset(33010009, 180, 5, 3, priority: 9),
    };

    public static object?[] Preset(uint id, float yaw, float pitch, float distance, uint priority, uint isOpen = 0, float fov = 0) =>
        [id, new List<float[]> { new[] { yaw, pitch, distance } }, fov, 1.1f, priority, isOpen];

    /// <summary>Makes the player's view as the view manager does, in the given space, and lets one frame run.</summary>
    public CameraWorld WithPlayer(uint spaceNo = 16, float yaw = 0)
    {
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Avatar { spaceNo = spaceNo, gbId = 4242 } };
        var obj = new SceneObject("player") { Layer = 9 };
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        new SceneObject("model") { Layer = 9 }.Transform.Parent = obj.Transform;
        Player = obj.Add<ViewAvatar>();
        Player.isPlayer = true;
        ViewEntityManager.Instance.Player = Player;
        obj.Tag = "PlayerSelf";
        var frustum = obj.Add<RPGViewFrustum>();
        frustum.OccludingLayers = GlobalConst.CameraOccludingLayer;
        frustum.AffectingTags = ["Untagged"];
        Orbit = obj.Add<RPGCamera>();
        Orbit.Init();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames, Dt);

    /// <summary>One frame of the mouse, then the frame (of the given length, else the usual one).</summary>
    public void MouseFrame(Vector2 position, bool left, float wheel = 0, float dt = Dt)
    {
        Mouse.Step(position, left, false, wheel);
        Host.Step(1, dt);
    }

    /// <summary>A box on the given layer (25 "Camera_Push" by default).</summary>
    public static SceneObject Wall(Vector3 centre, Vector3 size, int layer = 25)
    {
        var wall = new SceneObject("wall") { Layer = layer };
        wall.Transform.Position = centre;
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>Where the rig root sits around a pivot for a yaw, pitch and distance.</summary>
    public static Vector3 Expected(Vector3 pivot, float yaw, float pitch, float distance) =>
        pivot + Vector3.Transform(new Vector3(0, 0, -distance), Rotations.Euler(pitch, yaw, 0));

    public void Dispose()
    {
        // The host's end runs no disable hooks: the clip shaker and the orbit camera leave the process-wide bus here,
        // or a later test's events would reach them too.
        if (EngineObject.IsAlive(Camera) && Camera.Transform.Parent?.Object.Get<CameraShakeOfAnimater>() is { } shaker) shaker.Enabled = false;
        if (Orbit != null && EngineObject.IsAlive(Orbit)) Orbit.Enabled = false;
        Gestures.Current = m_savedGestures;
        CameraNeighbours.IsShowLoadingPanel = m_savedLoading;
        ViewEntityManager.Instance = null;
        GlobalConst.m_cameraOccludingLayer = null;
        SettingsStore.Remove("CameraParamSave");
        Tables.Dispose();
        Host.Dispose();
    }
}
