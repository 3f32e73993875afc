using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Resources;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Game.Tests.Render;

/// <summary>
/// The effect manager against the real object pool: templates load asynchronously (finished by the test), the
/// instances are placed at the owner's nodes or under the effect root and go back to the pool after their life.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EffectManagerTests : IDisposable
{
    private const float Frame = 0.05f;
    private const string Spark = "Assets/Res/art/fx/spark.tmpl";

    private readonly HeadlessHost m_host = new();
    private readonly Dictionary<uint, fx_fx> m_rows = new();
    private readonly List<AsyncLoadResult> m_pending = new();
    private readonly SceneObject m_template;
    private readonly SceneObject m_effectRoot = new(EffectManager.EffectRootName);

    public EffectManagerTests()
    {
        ObjectPoolManager.ResetForTests();
        GlobalRoutineHost.ResetForTests();
        EffectManager.ResetForTests();
        m_template = new SceneObject("spark");
        m_template.Activate(false);
        new SceneObject("glow", m_template.Transform);
        ObjectPoolManager.s_loadAsync = path =>
        {
            var r = new AsyncLoadResult { m_oAssetObject = path == Spark ? m_template : null };
            m_pending.Add(r);
            return r;
        };
        EffectManager.Records = id => m_rows.GetValueOrDefault(id);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private fx_fx Row(uint id, string nodes, float dead, float scale = 1, int follow = 0, float[]? pos = null, string file = Spark) =>
        m_rows[id] = new fx_fx
        {
            m_Id = id, m_fileName = file, m_scale = scale, m_rootNode = nodes, m_deadTime = dead, m_isFollowRoot = follow,
            m_localPosition = pos ?? [0, 0, 0], m_localRotation = [0, 0, 0],
        };

    // An owner with the attachment nodes named, each a child of its root.
    private static ViewEntity Owner(PoolType pool, params string[] nodes)
    {
        var go = new SceneObject("owner");
        var view = go.Add<ViewEntity>();
        view.m_poolType = pool;
        view.m_trans = go.Transform;
        foreach (var n in nodes)
        {
            var node = new SceneObject(n, go.Transform).Transform;
            node.LocalPosition = new Vector3(0, nodes.Length, 0);
            view.m_nodeDic[n] = node;
        }
        return view;
    }

    private void FinishLoads()
    {
        foreach (var r in m_pending) r.m_bIsDone = true;
        m_pending.Clear();
    }

    private void Seconds(float s) => m_host.Step((int)MathF.Round(s / Frame), Frame);

    private (List<Transform>? got, List<Transform> result) Spawn(uint id, ViewEntity? owner, float dead = 0, Vector3 at = default,
        Vector3 dir = default)
    {
        List<Transform>? got = null;
        var result = new List<Transform> { m_template.Transform };
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(id, at, dir, owner, result, list => got = list.ToList(), dead));
        return (got, result);
    }

    private List<Transform>? SpawnNow(uint id, ViewEntity? owner, float dead = 0, Vector3 at = default, Vector3 dir = default)
    {
        List<Transform>? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(id, at, dir, owner, null, list => got = list, dead));
        FinishLoads();
        m_host.Step(1, Frame);
        return got;
    }

    private static SpawnPool ParticlePool() => SpawnPools.Get("Particle")!;

    // Two nodes, a life of 3 s and a load of 0.5 s: two instances (kept under their nodes), the one under "a"
    // first, both back in the pool 2.5 s after they were placed.
    [Fact]
    public void TwoNodesGiveTwoInstancesThatGoBackToThePoolAfterTheLifeLessTheLoad()
    {
        Row(7, "a,b", 3, follow: 1);
        var owner = Owner(PoolType.Particle, "a", "b");
        List<Transform>? got = null;
        var result = new List<Transform>();
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(7, Vector3.Zero, Vector3.Zero, owner, result, list => got = list.ToList(), 0));
        Seconds(0.5f);
        Assert.Null(got);
        FinishLoads();
        m_host.Step(1, Frame);
        Assert.NotNull(got);
        Assert.Equal(2, got!.Count);
        Assert.Equal(got, result);
        Assert.Equal(["a", "b"], got.Select(t => t.Parent!.Object.Name));
        Assert.All(got, t => Assert.True(t.Object.ActiveInTree));

        Seconds(2.4f);
        Assert.All(got, t => Assert.True(t.Object.ActiveInTree));
        Seconds(0.2f);
        Assert.All(got, t => Assert.False(t.Object.ActiveInTree));
        Assert.Equal(2, ParticlePool().FreeCount(m_template.Transform));
    }

    [Fact]
    public void ALoadSlowerThanTheLifeRemovesTheInstanceRightAfterTheCallback()
    {
        Row(7, "a", 0.3f);
        var owner = Owner(PoolType.Particle, "a");
        List<Transform>? got = null;
        bool activeInCallback = false;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(7, Vector3.Zero, Vector3.Zero, owner, null, list =>
        {
            got = list;
            activeInCallback = list[0].Object.ActiveInTree;
        }, 0));
        Seconds(0.5f);
        FinishLoads();
        m_host.Step(1, Frame);
        Assert.True(activeInCallback);
        Assert.False(got![0].Object.ActiveInTree);
    }

    [Fact]
    public void ADeadTimeOfMinusOneKeepsTheInstanceWhateverTheRowSays()
    {
        Row(7, "a", 1);
        var got = SpawnNow(7, Owner(PoolType.Particle, "a"), dead: -1)!;
        Seconds(5);
        Assert.True(got[0].Object.ActiveInTree);
    }

    // Which nodes of "a,b" the owner has decides how many instances come; none found sends the one back at once.
    [Theory]
    [InlineData("a,b", new[] { "a", "b" }, new[] { "a", "b" })]
    [InlineData("a,b", new[] { "b" }, new[] { "b" })]
    [InlineData("", new[] { "a" }, new string[0])]
    [InlineData("x", new[] { "a" }, new string[0])]
    public void TheNodesFoundOnTheOwnerGetOneInstanceEach(string nodes, string[] has, string[] under)
    {
        Row(7, nodes, -1, follow: 1);
        var got = SpawnNow(7, Owner(PoolType.Particle, has));
        if (under.Length == 0)
        {
            Assert.Null(got);
            Assert.Equal(1, ParticlePool().FreeCount(m_template.Transform));
            return;
        }
        Assert.Equal(under, got!.Select(t => t.Parent!.Object.Name));
    }

    // Without an owner, or with "none", the effect stands in the world under the effect root at the position and
    // direction given, with the row's scale, whatever nodes the row names.
    [Theory]
    [InlineData(false, "a")]
    [InlineData(true, "none")]
    public void AnEffectWithoutAnOwnerOrNodesStandsInTheWorld(bool withOwner, string nodes)
    {
        Row(7, nodes, -1, scale: 2);
        var fx = SpawnNow(7, withOwner ? Owner(PoolType.NoPool, "a") : null, at: new Vector3(4, 0, 2), dir: new Vector3(0, 90, 0))!.Single();
        Assert.Same(m_effectRoot.Transform, fx.Parent);
        Assert.Equal(new Vector3(4, 0, 2), fx.Position);
        Assert.Equal(90, fx.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), fx.LocalScale);
    }

    // Spawns are reused once they have run to their end: two in flight at once keep their own owners and
    // callbacks, and a later spawn (the pool warm, so placed at once) calls back only its own caller.
    [Fact]
    public void SpawnsInFlightTogetherAndAfterwardsEachCallBackTheirOwnCallerOnce()
    {
        Row(7, "a", -1, follow: 1);
        var first = Owner(PoolType.Particle, "a");
        var second = Owner(PoolType.Particle, "a");
        var calls = new List<(string Who, Transform Parent)>();
        void Start(string who, ViewEntity owner, List<Transform> result) =>
            ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(7, default, default, owner, result, list => calls.Add((who, list[0].Parent!)), -1));
        var r1 = new List<Transform>();
        var r2 = new List<Transform>();
        Start("first", first, r1);
        Start("second", second, r2);
        FinishLoads();
        m_host.Step(2, Frame);
        Assert.Equal([("first", first.m_nodeDic["a"]), ("second", second.m_nodeDic["a"])], calls);
        EffectManager.Instance.ReleaseAll(r1, PoolType.Particle);
        var r3 = new List<Transform>();
        Start("third", second, r3);
        Assert.Equal(3, calls.Count);
        Assert.Equal(("third", second.m_nodeDic["a"]), calls[2]);
        m_host.Step(2, Frame);
        Assert.Equal(3, calls.Count);
        Assert.Single(r3);
    }

    [Fact]
    public void AnOwnerGoneDuringTheLoadSendsTheInstanceBackWithoutACallback()
    {
        Row(7, "a", -1);
        var owner = Owner(PoolType.Particle, "a");
        var (got, _) = Spawn(7, owner);
        EngineObject.DestroyNow(owner.Object);
        FinishLoads();
        m_host.Step(1, Frame);
        Assert.Null(got);
        Assert.Equal(1, ParticlePool().FreeCount(m_template.Transform));
    }

    // Follow mode 0 leaves the effect where the node was; mode 2 follows the node's position, not its turn; mode 1
    // keeps it a child of the node.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void TheFollowModeDecidesWhetherTheEffectGoesWithItsNode(int follow, bool moves, bool turns)
    {
        Row(7, "a", -1, follow: follow, pos: [0, 1, 0]);
        var owner = Owner(PoolType.Particle, "a");
        var fx = SpawnNow(7, owner)!.Single();
        var start = fx.Position;
        Assert.Equal(owner.m_nodeDic["a"].Position + Vector3.UnitY, start);
        Assert.Equal(follow == 1, ReferenceEquals(fx.Parent, owner.m_nodeDic["a"]));
        owner.Transform.Position = new Vector3(5, 0, 0);
        owner.Transform.Rotation = Rotations.Euler(0, 90, 0);
        m_host.Step(2, Frame);
        Assert.Equal(moves, Vector3.Distance(fx.Position, start) > 1);
        Assert.Equal(turns, Math.Abs(fx.EulerAngles.Y - 90) < 0.1f);
    }

    // A row with fewer than three values places the effect as if the missing ones were 0.
    [Theory]
    [InlineData(new float[0], 0, 0, 0)]
    [InlineData(new[] { 1f }, 1, 0, 0)]
    [InlineData(new[] { 1f, 2f }, 1, 2, 0)]
    [InlineData(new[] { 1f, 2f, 3f, 4f }, 1, 2, 3)]
    public void AShortPositionIsPaddedWithZero(float[] values, float x, float y, float z)
    {
        Row(7, "a", -1, follow: 1, pos: values);
        var fx = SpawnNow(7, Owner(PoolType.Particle, "a"))!.Single();
        Assert.Equal(new Vector3(x, y, z), fx.LocalPosition);
    }

    // The uniform scale by the owner's model: min(base × m, max) ÷ m.
    [Theory]
    [InlineData(1, 1.5f, 2, 0.75f)]
    [InlineData(1, 5, 2, 1)]
    [InlineData(0.5f, 1, 1, 0.5f)]
    [InlineData(1, 1, 0, 1)]
    public void TheScaleByModelIsCappedByTheModelsMaximum(float baseScale, float max, float model, float expected) =>
        Assert.Equal(expected, EffectManager.ScaleByModel(baseScale, max, model), 4);

    // Text ids: digits only; anything else spawns nothing (and is logged).
    [Theory]
    [InlineData("7", true)]
    [InlineData("007", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("7a", false)]
    [InlineData("-7", false)]
    [InlineData(" 7", false)]
    [InlineData("99999999999", false)]
    public void ATextIdSpawnsOnlyWhenItIsAPlainNumber(string? text, bool spawns)
    {
        Row(7, "none", -1);
        Transform? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxTranByIDAsyncOfPoolType(text, Vector3.Zero, Vector3.Zero, null, PoolType.NoPool, t => got = t));
        FinishLoads();
        m_host.Step(1, Frame);
        Assert.Equal(spawns, got != null);
    }

    // A template path from the table that leaves the resource root is refused before any load.
    [Theory]
    [InlineData("../secret.tmpl")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/../../x.tmpl")]
    [InlineData("C:/x.tmpl")]
    public void ATemplatePathOutsideTheResourceRootIsRefused(string path)
    {
        Row(7, "none", -1, file: path);
        Assert.Null(SpawnNow(7, null));
        Assert.Empty(m_pending);
    }

    [Fact]
    public void TheCaptureEffectUsesTheWholeNodeTextAndTheRowsLifeForMinusOne()
    {
        Row(7, "a,b", 1, follow: 1);
        var owner = Owner(PoolType.Particle, "a,b");
        Transform? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateCatchFxByIDAsync("7", Vector3.Zero, Vector3.Zero, owner, -1, null, t => got = t));
        FinishLoads();
        m_host.Step(1, Frame);
        Assert.Same(owner.m_nodeDic["a,b"], got!.Parent);
        Seconds(1.1f);
        Assert.False(got.Object.ActiveInTree);
    }

    // Once the template is in the pool's cache a spawn completes at once, and the next spawn reuses the instance.
    [Fact]
    public void ASecondSpawnReusesThePooledInstance()
    {
        Row(7, "a", 0.2f);
        var owner = Owner(PoolType.Particle, "a");
        var first = SpawnNow(7, owner)![0];
        Seconds(0.3f);
        List<Transform>? again = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(7, Vector3.Zero, Vector3.Zero, owner, null, l => again = l, 0));
        Assert.Same(first, again![0]);
    }

    [Theory]
    [InlineData("", false, 0)]
    [InlineData("0", false, 0)]
    [InlineData("arc", true, 1)]
    [InlineData("arc;;spiral", true, 3)]
    public void BulletTracesComeFromTheRowsTraceText(string trace, bool needsPath, int names)
    {
        m_rows[9] = new fx_fx { m_Id = 9, m_bulletTrace = trace };
        Assert.Equal(needsPath, EffectManager.IsBulletNeedPath(9));
        Assert.Equal(names == 0 ? 1 : names, EffectManager.GetBulletEffects(9)!.Length);
        Assert.False(EffectManager.IsBulletNeedPath(0));
        Assert.Null(EffectManager.GetBulletEffects(10));
    }
}
