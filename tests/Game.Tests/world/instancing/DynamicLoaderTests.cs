/*
 * Checks how culling loaders file objects and decide which of them show. Each test builds one or
 * two loaders over neighbouring slices of the distance bounds, adds objects placed on the x axis,
 * steps the host a frame so that culling can vote, and then reads IsShow or the loader's counts.
 * Loaders made by the helper are remembered in a list, so Dispose releases them before the fixture
 * they run in.
 */
using System.Numerics;
using Engine;
using Game.World;
using Game.World.Bigworld;
using DynamicLoader = Game.World.Bigworld.DynamicLoader;

namespace Game.Tests.World.Instancing;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the fixture
/// swaps process-wide statics.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class DynamicLoaderTests : IDisposable
{
    private readonly InstancingFixture m_f = new();
    private readonly List<DynamicLoader> m_loaders = new();

    public void Dispose()
    {
        foreach (var l in m_loaders) l.Dispose();
        m_f.Dispose();
    }

    // The two loaders of a chunk: bounds 0-6 from band 0 and bounds 6-12 from band 6.
    private DynamicLoader Loader(int i, int capacity, bool hasOuter)
    {
        // The range end is exclusive, so i = 0 takes entries 0 to 6 and i = 1 takes entries 6 to
        // 12, with entry 6 in both.
        var loader = new DynamicLoader(DrawInstancedMgr.CullingGroupDis[(6 * i)..(6 * i + 7)]);
        loader.SetMaxCount(capacity);
        loader.SetBeginIndex(6 * i);
        loader.SetHasOuterLoader(hasOuter);
        m_loaders.Add(loader);
        return loader;
    }

    private GPUInstancingObj Obj(float x, int min, int max)
    {
        // The item has radius 0, so x alone is its distance from the origin.
        var obj = new GPUInstancingObj(InstancingFixture.Item(x), new GPUInstancingGroup(InstancingFixture.Type(1), m_f.Mesh, m_f.Material));
        obj.SetMinMax(min, max);
        return obj;
    }

    [Theory]
    // distance, window -> shown
    [InlineData(10f, 0, 12, true)]
    [InlineData(90f, 0, 12, true)]     // loader 0 beyond its bounds stays out; loader 1's band 1 is band 7
    [InlineData(90f, 0, 6, false)]
    [InlineData(180f, 0, 10, true)]
    [InlineData(200f, 0, 10, false)]
    [InlineData(300f, 0, 12, false)]   // beyond 256: neither loader shows it, though the window reaches band 12
    [InlineData(70f, 0, 5, false)]
    [InlineData(70f, 6, 6, true)]
    public void TwoLoadersShowAnObjectOnlyInsideItsWindow(float distance, int min, int max, bool shown)
    {
        var inner = Loader(0, 1, hasOuter: true);
        var outer = Loader(1, 1, hasOuter: false);
        var obj = Obj(distance, min, max);
        inner.AddObj(obj);
        outer.AddObj(obj);
        m_f.Host.Step(1);
        Assert.Equal(shown, obj.IsShow);
    }

    [Fact]
    public void WithoutAnOuterLoaderTheLastBandOfLoaderZeroStillCountsAsItsOwn()
    {
        var only = Loader(0, 1, hasOuter: false);
        var obj = Obj(300f, 0, 12);
        // At 300 the two-loader case above hides the object; here no outer loader exists to take
        // over, so it stays shown.
        only.AddObj(obj);
        m_f.Host.Step(1);
        Assert.True(obj.IsShow);
    }

    [Fact]
    public void ItemsPastTheCapacityAreRefusedCountedAndLoggedOnce()
    {
        using var log = new LogCapture();
        var loader = Loader(0, 2, hasOuter: false);
        var results = Enumerable.Range(0, 5).Select(i => loader.AddObj(Obj(i, 0, 12))).ToArray();
        Assert.Equal([true, true, false, false, false], results);
        Assert.Equal((2, 3), (loader.ObjCount, loader.RefusedCount));
        Assert.Single(log.Errors, e => e.Contains("at most 2", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefreshReFilesOnlyWhatMayShowAndWithdrawsTheOthersVote()
    {
        var loader = Loader(0, 3, hasOuter: false);
        var a = Obj(10, 0, 12);
        var b = Obj(20, 0, 12);
        // No band lies in the window -1 to -1: the object is filed and counted, but never among
        // those that can show.
        var never = Obj(30, -1, -1);
        foreach (var o in new[] { a, b, never }) loader.AddObj(o);
        Assert.Equal((3, 2), (loader.ObjCount, loader.CanShowCount));
        m_f.Host.Step(1);
        Assert.True(a.IsShow && b.IsShow && !never.IsShow);

        a.SetMinMax(-1, -1);
        // The refresh withdraws a's vote at once, with no frame stepped, and leaves the order of
        // Objs unchanged.
        loader.RefreshCullingObjs();
        Assert.Equal(1, loader.CanShowCount);
        Assert.False(a.IsShow);
        Assert.Same(b, loader.Objs[1]);
        m_f.Host.Step(2);
        Assert.True(b.IsShow);
        Assert.False(never.IsShow);
    }
}
