using System.Numerics;
using Engine;
using Game.Core;
using Game.Resources;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The scripted walk through the generated world: enter at (3800, 3800), walk east at 10 units a second across the
/// region border at x = 4096 and back, three times. Per-frame rules live in <see cref="m_frameChecks"/> and the
/// state compared after each return in <see cref="Snapshot"/>, so that the other streamed parts add theirs there.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WorldWalkTests : IDisposable
{
    private const float Speed = 10, Dt = 1f / 30;
    private const float StartX = 3800, FarX = 4400, Z = 3800;

    private readonly HeadlessHost m_host;
    private readonly LogCapture m_log = new();
    private readonly List<string> m_faults = new();
    private readonly List<Action<Vector3>> m_frameChecks = new();
    private int m_inFlight, m_loadsStarted, m_frames;
    private string m_lastPath = "";

    public WorldWalkTests()
    {
        string content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        m_host = new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        BigMapLoader.ResetForTests();
        // The templates come straight from the content folder; the streamer sees a load as the facade gives it.
        LoadReq.StartLoad = (path, done) =>
        {
            m_inFlight++;
            m_lastPath = path;
            m_loadsStarted++;
            if (m_inFlight > 1) m_faults.Add($"{m_inFlight} block templates in flight at {path}");
            var request = Assets.LoadAsync<ObjectTemplate>(path);
            request.Completed += _ =>
            {
                m_inFlight--;
                done(new AsyncLoadResult { m_strAssetName = path, m_oAssetObject = request.Asset, m_bIsDone = true }, path);
            };
        };
        // The world's data files come straight from the packaged content, as block templates do above.
        WorldAssets.LoadSync = (path, type) => type == typeof(TextAsset) ? Assets.Load<TextAsset>(path) : null;
        BigworldBlock.m_Config = BigworldConfig.Parse(File.ReadAllBytes(Path.Combine(content, BigworldBlock.ConfigPath)), BigworldBlock.ConfigPath);
        EnterOpenWorld();
        m_frameChecks.Add(_ => { if (m_inFlight > 1) m_faults.Add($"{m_inFlight} block templates in flight"); });
    }

    public void Dispose()
    {
        LoadReq.StartLoad = LoadReq.DefaultStartLoad;
        WorldAssets.ResetForTests();
        BigMapLoader.ResetForTests();
        m_log.Dispose();
        m_host.Dispose();
    }

    // Until the scene switch brings the player in, the test puts the scene manager into the open world itself.
    private static void EnterOpenWorld()
    {
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        BigMapLoader.Instance.InitMapProp();
    }

    private static BigMapLoader Loader => BigMapLoader.Instance;

    private void Frame(Vector3 pos)
    {
        Loader.LoadMap(pos);
        foreach (var check in m_frameChecks) check(pos);
        m_host.Step(1, Dt);
        m_frames++;
    }

    /// <summary>Stands still until nothing is queued or in flight and the destroy queue has emptied.</summary>
    private void Settle(Vector3 pos)
    {
        Frame(pos);
        for (int i = 0; i < 3000 && (m_inFlight > 0 || BigworldBlock.m_loadQueue.Count > 0 || !Loader.IsBigMapLoadFinish); i++) Frame(pos);
        for (int i = 0; i < 90; i++) Frame(pos);
        Assert.True(m_inFlight == 0 && BigworldBlock.m_loadQueue.Count == 0, $"the streamer did not settle at x = {pos.X}: {m_inFlight} in flight, {BigworldBlock.m_loadQueue.Count} queued, {m_loadsStarted} started, {m_frames} frames, last {m_lastPath}; " + string.Join(" | ", m_log.Errors.Take(3)));
    }

    /// <summary>Walks along z = 3800 to <paramref name="toX"/>, checking that the near blocks are in before the player is half-way into each new block.</summary>
    private Vector3 Walk(Vector3 from, float toX)
    {
        var pos = from;
        float step = Speed * Dt * MathF.Sign(toX - from.X);
        int block = BigMapLoader.IndexOf(pos.X);
        bool halfWayChecked = true;
        while (MathF.Abs(toX - pos.X) > 1e-3f)
        {
            pos.X = MathF.Abs(toX - pos.X) <= MathF.Abs(step) ? toX : pos.X + step;
            int now = BigMapLoader.IndexOf(pos.X);
            if (now != block) { block = now; halfWayChecked = false; }
            float centre = (block - 0.5f) * BigMapLoader.nodeWidth;
            if (!halfWayChecked && (step > 0 ? pos.X >= centre : pos.X <= centre))
            {
                halfWayChecked = true;
                if (!Loader.IsBigMapLoadFinish) m_faults.Add($"the near blocks of block {block} were not finished half-way into it (x = {pos.X})");
            }
            Frame(pos);
        }
        return pos;
    }

    /// <summary>The levels each block of the walk's row holds: "0" LOD0, "1" LOD1, "2" baimo02, "3" baimo03.</summary>
    private static string Levels(int x, int y = 30)
    {
        if (!Loader.m_Blocks.TryGetValue(BigworldBlock.GetID(x, y), out var b) || !EngineObject.IsAlive(b)) return "-";
        var held = new[] { b.m_LOD0, b.m_LOD1, b.m_Baimo02, b.m_Baimo03 };
        var s = string.Concat(Enumerable.Range(0, 4).Where(i => EngineObject.IsAlive(held[i])).Select(i => i.ToString()));
        return s.Length == 0 ? "-" : s;
    }

    private static string Row(int from, int to) => string.Join(" ", Enumerable.Range(from, to - from + 1).Select(x => $"{x}:{Levels(x)}"));

    private static int CountObjects(Transform t) => 1 + t.Children.Sum(CountObjects);

    /// <summary>What must come back the same after every return to the start.</summary>
    private static string Snapshot()
    {
        var blocks = Loader.m_Blocks.OrderBy(p => p.Key).Select(p => $"{p.Key}:{Levels(p.Key / 100, p.Key % 100)}");
        var root = Loader.m_mapRoot!;
        int live = SceneSystem.Active.GetRoots().Sum(r => CountObjects(r.Transform));
        int held = Loader.m_Blocks.Values.Sum(b => new[] { b.m_LOD0, b.m_LOD1, b.m_Baimo02, b.m_Baimo03 }.Count(EngineObject.IsAlive));
        return $"blocks {string.Join(",", blocks)}; objects under the map root {CountObjects(root.Transform)}; live objects {live}; level assets held {held}; light-map slots {LightmapTable.Count}";
    }

    // Expected levels of blocks 27..34 on the walk's row. Stepping from 3850 to 3860 crosses all three margins at
    // once: 3855 is 207 from block 29's centre, 335 from block 28's and 463 from block 27's; past the region border
    // 4113 does the same for blocks 31, 30 and 29.
    [Theory]
    [InlineData(new[] { 3800f }, "27:13 28:123 29:023 30:023 31:023 32:123 33:13 34:-")]
    [InlineData(new[] { 3850f }, "27:13 28:123 29:023 30:023 31:023 32:023 33:123 34:13")]
    [InlineData(new[] { 3850f, 3860f }, "27:- 28:13 29:123 30:023 31:023 32:023 33:123 34:13")]
    [InlineData(new[] { 4110f }, "27:- 28:- 29:13 30:123 31:023 32:023 33:023 34:023")]
    [InlineData(new[] { 4120f }, "27:- 28:- 29:- 30:13 31:123 32:023 33:023 34:023")]
    [InlineData(new[] { 4110f, 3800f }, "27:13 28:123 29:023 30:023 31:023 32:123 33:13 34:-")]
    public void TheLevelsOfTheRowFollowTheLoadRangesAndTheirMargins(float[] stops, string expected)
    {
        var pos = new Vector3(StartX, 0, Z);
        Settle(pos);
        foreach (var x in stops)
        {
            pos = Walk(pos, x);
            Settle(pos);
        }
        Assert.Equal(expected, Row(27, 34));
        Assert.Empty(m_faults);
    }

    [Fact]
    public void AWalkAcrossTheRegionBorderAndBackStreamsAndReturnsToTheSameState()
    {
        var pos = new Vector3(StartX, 0, Z);
        Settle(pos);
        Assert.True(Loader.IsBigMapLoadFinish);
        Assert.Equal(49, Loader.m_Blocks.Count);
        var centre = Loader.m_Blocks[3030];
        Assert.True(Loader.IsChunkRealLoaded(pos));
        Assert.NotNull(centre.m_LOD0Terrain);
        // The player stands on the streamed terrain.
        var ground = centre.m_LOD0Terrain!.Object.Get<HeightfieldCollider>()!.SampleHeight(pos.X, pos.Z);
        Assert.InRange(ground, 1, ContentGen.World.WorldLayout.MaxHeight);

        string? first = null;
        for (int trip = 0; trip < 3; trip++)
        {
            pos = Walk(pos, FarX);
            Assert.Equal("5_4", $"{(BigMapLoader.IndexOf(pos.X) - 1) / 8 + 1}_{(BigMapLoader.IndexOf(pos.Z) - 1) / 8 + 1}");
            pos = Walk(pos, StartX);
            Settle(pos);
            var now = Snapshot();
            first ??= now;
            Assert.Equal(first, now);
        }
        Assert.Empty(m_faults);
        Assert.Empty(m_log.Errors);
        Assert.Empty(m_log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
        Assert.True(m_loadsStarted > 100, $"{m_loadsStarted} loads");
    }
}
