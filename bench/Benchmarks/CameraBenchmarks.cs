/*
 * Measures the cost of the game camera in two ways. The first class lets an orbit camera settle in
 * a walkable world, records the ten rays its occlusion checks use, and times the camera's own
 * calls against bare physics casts of those rays. The second builds a scene by hand, with static
 * hooks in CameraNeighbours standing in for the UI, map data and asset loading, and times whole
 * host frames with and without it. Both rely on the shared ViewEntityManager.Instance for the
 * player.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;

namespace Benchmarks;

/// <summary>
/// The orbit camera in the generated world's colliders, settled at the walk's start with a clear view: its late
/// step (two occlusion checks, ten rays) beside the same ten raw casts, and one occlusion check (five rays) beside
/// five raw casts. Goals: the late step within 1.2× of its casts, the check within 1.1×, both 0 B.
/// </summary>
[MemoryDiagnoser]
public class CameraOcclusionBenchmarks
{
    private WorldWalk? m_walk;
    private RPGCamera m_orbit = null!;
    private RPGViewFrustum m_frustum = null!;
    private Camera m_camera = null!;
    /// <summary>
    /// Slots 0 to 4 hold the rays toward the desired place and 5 to 9 those toward the smoothed
    /// one, so the first five match what CheckForOcclusion is timed on.
    /// </summary>
    private readonly (Vector3 Origin, Vector3 Dir, float Length)[] m_rays = new (Vector3, Vector3, float)[10];
    private Vector3 m_at;
    private int m_mask;

    [GlobalSetup]
    public void Setup()
    {
        m_walk = new WorldWalk();
        m_walk.Settle();
        var player = ViewEntityManager.Instance!.Player!;
        player.isPlayer = true;
        player.Object.Tag = "PlayerSelf";
        m_mask = GlobalConst.CameraOccludingLayer;
        m_frustum = player.Object.Add<RPGViewFrustum>();
        m_frustum.OccludingLayers = m_mask;
        m_frustum.AffectingTags = ["Untagged"];
        m_orbit = player.Object.Add<RPGCamera>();
        m_orbit.Init();
        m_orbit.SetCameraPara(33010001, [[0, 20, 7]], 0, false, false, null, null, null);
        m_camera = m_orbit.UsedCamera ?? throw new InvalidOperationException("the orbit camera found no camera");
        // Repeated steps let the smoothed distance settle, so the rays recorded below stay close
        // to those a measured step casts.
        for (int i = 0; i < 60; i++) m_orbit.LateStep();
        Physics.Sync();
        var o = m_orbit.Orbit;
        m_at = m_orbit.GetCameraPosition(o.pitch, o.yaw, o.desiredDistance);
        // A result of -1 means nothing blocks the view. A blocked one would give the camera other
        // work than the recorded rays stand for, so setup stops here.
        if (m_frustum.CheckForOcclusion(m_at, m_orbit.Pivot, m_camera) != -1) throw new InvalidOperationException("the view at the start is not clear");
        // The rays of the two checks a clear step makes: toward the desired place and toward the smoothed one.
        Rays(0, m_at);
        Rays(5, m_orbit.GetCameraPosition(o.pitch, o.yaw, o.distance));
    }

    private void Rays(int at, Vector3 position)
    {
        var pivot = m_orbit.Pivot;
        // Called for its effect on Corners, not its result: the corners read next must belong to
        // this position, so this has to come first.
        m_frustum.CheckForOcclusion(position, pivot, m_camera);
        var (ul, ur, ll, lr) = m_frustum.Corners;
        var dir = position - pivot;
        float length = dir.Length();
        Vector3[] shifts = [Vector3.Zero, ul, ur, ll, lr];
        // The five rays are parallel: the pivot itself and its four corner shifts share one
        // direction and length. The direction is not normalised here; its length is passed
        // separately.
        for (int i = 0; i < 5; i++) m_rays[at + i] = (pivot + shifts[i], dir, length);
    }

    [GlobalCleanup]
    public void Cleanup() => m_walk?.Dispose();

    [Benchmark]
    public float LateStep()
    {
        // Each call advances the live orbit, so the state carries over from one call to the next.
        m_orbit.LateStep();
        return m_orbit.Orbit.distance;
    }

    [Benchmark]
    public int TenRawCasts() => RawCasts(10);

    [Benchmark]
    public float CheckForOcclusion() => m_frustum.CheckForOcclusion(m_at, m_orbit.Pivot, m_camera);

    [Benchmark]
    public int FiveRawCasts() => RawCasts(5);

    /// <summary>
    /// Casts the first n recorded rays. Returning the hit count keeps the casts from being
    /// optimised away.
    /// </summary>
    private int RawCasts(int n)
    {
        int hits = 0;
        for (int i = 0; i < n; i++)
        {
            var (origin, dir, length) = m_rays[i];
            if (Physics.CastRay(new Ray(origin, dir), out _, length, m_mask, QueryTriggerInteraction.Ignore)) hits++;
        }
        return hits;
    }
}

/// <summary>
/// One frame of the camera's moving parts at once: 50 near-plane sources moving across the screen, three clip
/// shakes overlapping on the rig, and 2,000 camera box records with the player staying in its cell. Goal: a few
/// microseconds, 0 B.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBenchmarks
{
    public const int Sources = 50, Boxes = 2000;
    private HeadlessHost? m_host;
    private readonly List<Game.Config.MapEntity> m_boxes = new(), m_points = new();
    private readonly UiRect[] m_rects = new UiRect[Sources];
    private float m_t;

    // The same host frame with nothing of the camera's in it, so what the camera adds stands apart.
    [GlobalSetup(Target = nameof(BareFrame))]
    public void SetupBare()
    {
        m_host = new HeadlessHost();
        m_host.Step(3);
    }

    /// <summary>
    /// Runs for Frame alone; BareFrame has its own setup, so none of the hooks or objects made here
    /// weigh on the baseline.
    /// </summary>
    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Screen.SetResolution(1920, 1080, false);
        var ui = new SceneObject("UICamera").Add<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 540;
        ui.Transform.Position = new Vector3(0, 0, -100);
        CameraNeighbours.GetUICamera = () => ui;
        CameraNeighbours.TopPanelName = () => CameraShakeOfAnimater.MainCityPanel;
        CameraNeighbours.CurrentSceneType = () => Game.Util.GameSceneType.ST_In_MainCity;
        // The fixed seed gives the same box layout in every run.
        var rnd = new Random(7);
        // Every box targets entity 9, which is the single entry in m_points. The box made at i = 8
        // also has ID 9, but it sits in the other list, and the MapEntities hook picks the list by
        // category.
        for (int i = 0; i < Boxes; i++)
            m_boxes.Add(new Game.Config.MapEntity
            {
                ID = i + 1, EntityID = 5000 + i, Position = new Vector3(rnd.Next(0, 2000), 0, rnd.Next(0, 2000)), Dir = 0,
                Props = new() { ["ScaleX"] = "6", ["ScaleY"] = "4", ["ScaleZ"] = "6", ["TargetEntityID"] = "9", ["TaskCheck"] = "0" },
            });
        m_points.Add(new Game.Config.MapEntity { ID = 9, Position = new Vector3(1000, 20, 1000) });
        CameraNeighbours.MapEntities = (_, category) => category == "CameraBox" ? m_boxes : m_points;
        var clips = new Dictionary<string, AnimationClip>();
        // Each clip drives a different position component, i, going from 0 to 0.2 at 0.5 and back
        // to 0 at 1.
        for (int i = 0; i < 3; i++)
            clips[$"shake/{i}.clip"] = new AnimationClip($"s{i}", 1, true)
            {
                Curves = [new ClipCurve("", ClipProperty.Position, i, [new(0, 0, 0, 0), new(0.5f, 0.2f, 0, 0), new(1, 0, 0, 0)])],
            };
        // Completes inside the call: the callback runs before the result is returned. An unknown
        // path gives a finished result with a null asset.
        CameraNeighbours.LoadAsset = (path, type, param, done) =>
        {
            var r = new Game.Resources.AsyncLoadResult { m_strAssetName = path, m_oType = type, m_oParam = param, m_oAssetObject = clips.GetValueOrDefault(path), m_bIsDone = true };
            done(r, path);
            return r;
        };

        // The camera hangs under CameraShake, which hangs under CameraRoot, so moving the middle
        // object shakes the view without touching the camera's own local transform.
        var root = new SceneObject("CameraRoot");
        var shake = new SceneObject("CameraShake");
        shake.Transform.Parent = root.Transform;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Parent = shake.Transform;
        var main = cam.Add<Camera>();
        // Must exist before the player is assigned to it below. Its spaceNo matches the 16 passed
        // to CameraBoxManager.Init.
        ViewEntityManager.Instance = new ViewEntityManager { PlayerEntity = new Game.Net.Avatar { spaceNo = 16, gbId = 4242 } };
        var obj = new SceneObject("player") { Layer = 9, Tag = "PlayerSelf" };
        obj.Transform.Position = new Vector3(1003, 0, 1003);
        var player = obj.Add<ViewAvatar>();
        player.isPlayer = true;
        ViewEntityManager.Instance.Player = player;
        obj.Add<RPGViewFrustum>().OccludingLayers = GlobalConst.CameraOccludingLayer;
        var orbit = obj.Add<RPGCamera>();
        orbit.Init();
        var mask = cam.Add<NearPlaneMask>();
        mask.SetMainCamera(main);
        for (int i = 0; i < Sources; i++)
        {
            var rect = UiRect.CreateObject($"element {i}", null);
            rect.SizeDelta = new Vector2(120, 60);
            // The elements start at x from -900 to 864, inside the UI camera's half width of 960
            // (540 × 1920 / 1080).
            rect.Position = new Vector3(-900 + i * 36, 0, 0);
            rect.Object.Add<NearPlaneMaskSource>();
            m_rects[i] = rect;
        }
        CameraBoxManager.Instance.Init(16);
        // The new components get a few frames before the shake events are sent, and the shakes get
        // thirty more before they are counted.
        m_host.Step(3);
        for (int i = 0; i < 3; i++)
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE, [$"shake/{i}.clip", 1e6f, false, false, new List<string>()]);
        m_host.Step(30);
        var shaker = shake.Get<CameraShakeOfAnimater>();
        // The pattern also fails when the component is missing, which is then reported as 0
        // shakes.
        if (shaker is not { m_shakingList.Count: 3 }) throw new InvalidOperationException($"{shaker?.m_shakingList.Count ?? 0} shakes run, not three");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ViewEntityManager.Instance = null;
        m_host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => m_host!.Step(1, 1f / 30);

    [Benchmark]
    public void Frame()
    {
        m_t += 1f / 30;
        float dx = MathF.Sin(m_t) * 4;
        // The sine is added as a step, not set as a place, so the offset follows about 120 × (1 -
        // cos t): each element drifts up to some 240 units right and returns in about 188 frames.
        // The last one therefore passes the screen edge at 960 on its way.
        for (int i = 0; i < Sources; i++) m_rects[i].Position += new Vector3(dx, 0, 0);
        m_host!.Step(1, 1f / 30);
    }
}
