/*
 * Pins how instanced drawing sorts distances into bands, widens or narrows by a LOD factor, and
 * splits a matrix set into batches. The band tests call static members alone. The batch test
 * drives a component through show, draw and hide, reading its drawSet between calls and the queue
 * in Draw after DrawAll.
 */
using System.Numerics;
using Engine;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class DrawInstancedMgrTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheBandBoundsEndAtExactly256()
    {
        // The checked bounds fit 256 × T / 91, where T is the triangular number of index + 1: 1 /
        // 91 gives 2.8132, 28 / 91 gives 78.7692, 91 / 91 gives 256.
        Assert.Equal(13, DrawInstancedMgr.CullingGroupDisLength);
        Assert.Equal(2.8132f, DrawInstancedMgr.CullingGroupDis[0], 4);
        Assert.Equal(78.7692f, DrawInstancedMgr.CullingGroupDis[6], 4);
        Assert.Equal(256f, DrawInstancedMgr.CullingGroupDis[12]);
    }

    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-3f, -1)]
    [InlineData(float.NaN, -1)]
    [InlineData(2.8f, 0)]
    [InlineData(2.82f, 1)]
    [InlineData(50f, 5)]
    [InlineData(150f, 9)]
    [InlineData(256f, 12)]
    [InlineData(1e6f, 12)]
    public void ADistanceFallsIntoItsBand(float dis, int band) => Assert.Equal(band, DrawInstancedMgr.GetCullingGroupDisIndex(dis));

    /// <summary>
    /// These offsets equal the count of bounds above 256 × percent: 0.5 gives 128, and bounds 9 to
    /// 12 lie above it, hence 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.99f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(0.5f, 4)]
    [InlineData(0.25f, 7)]
    [InlineData(0.1f, 10)]
    [InlineData(0.011f, 12)]
    [InlineData(0f, 13)]
    public void ALodFactorPullsTheWindowNearerByBands(float percent, int offset) => Assert.Equal(offset, DrawInstancedMgr.GetCullingGroupLodOffset(percent));

    [Fact]
    public void ASetIsDrawnInBatchesOf1023AndAKeyLeavesWithItsLastMatrix()
    {
        var mgr = new SceneObject("drawer").Add<DrawInstancedMgr>();
        var mesh = new Mesh("tree");
        var material = new Material((Shader?)null, "bark");
        var type = new RenderType { mesh = mesh, material = material };
        for (int i = 0; i < 5000; i++) mgr.ShowItem(type, Matrix4x4.CreateTranslation(i, 0, 0));
        mgr.ShowItem(new RenderType { mesh = mesh, material = material }, Matrix4x4.CreateTranslation(0, 0, 0));   // equal key, same matrix
        Assert.Single(mgr.drawSet);
        Assert.Equal(5000, mgr.drawSet[type].Count);

        // Four full batches hold 4092 matrices, which leaves 908.
        mgr.DrawAll();
        Assert.Equal([1023, 1023, 1023, 1023, 908], Draw.QueuedBatches.Select(b => b.Count));

        mgr.HideItem(type, Matrix4x4.CreateTranslation(-1, 0, 0));   // not in the set: nothing
        for (int i = 0; i < 5000; i++) mgr.HideItem(type, Matrix4x4.CreateTranslation(i, 0, 0));
        Assert.Empty(mgr.drawSet);
    }
}
