/*
 * Checks that scene streaming sees the row a PerformanceLevelManager has applied. Streaming reads
 * three static delegates; ConnectStreaming makes them answer from the manager, so it has to run
 * before the first read, and ApplyRow then changes what they return. The delegates outlive a test,
 * so the class keeps the ones it found and puts them back in Dispose.
 */
using Game.Config;
using Game.Render;
using Game.World;

namespace Game.Tests.Render;

[Collection(GlobalStateCollection.Name)]
public sealed class PerformanceLevelManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, so these hold the delegates as they were before
    /// ConnectStreaming replaced them.
    /// </summary>
    private readonly Func<float> m_modelLod = CommonSmoothLoadManager.GetSceneModelLod, m_sqrFactor = CommonSmoothLoadManager.GetSmoothLoadSqrFactor;
    private readonly Func<GPUInstancingLevels> m_levels = GPUInstancingLevels.Current;

    public void Dispose()
    {
        CommonSmoothLoadManager.GetSceneModelLod = m_modelLod;
        CommonSmoothLoadManager.GetSmoothLoadSqrFactor = m_sqrFactor;
        GPUInstancingLevels.Current = m_levels;
    }

    [Fact]
    public void TheAppliedRowIsWhatSceneStreamingReads()
    {
        var manager = new PerformanceLevelManager();
        manager.ConnectStreaming();
        Assert.Equal(1f, CommonSmoothLoadManager.GetSceneModelLod());
        Assert.Equal(1f, CommonSmoothLoadManager.GetSmoothLoadSqrFactor());
        // With no row applied, all four kinds reach band 12, the last one.
        Assert.Equal([12, 12, 12, 12], GPUInstancingLevels.Current().GpuMax);

        manager.ApplyRow(new performanceLevel_performanceLevel
        {
            m_Id = 2, m_sceneModelLod = 0.5f, m_SmoothLoaderRange = 2,
            m_grassRange = 50, m_grassLod = 1, m_treeRange = 300, m_treeLod = 0.5f, m_bushRange = 200, m_bushLod = 1, m_objectRange = 0, m_objectLod = 1,
        });
        Assert.Equal(0.5f, CommonSmoothLoadManager.GetSceneModelLod());
        Assert.Equal(2f, CommonSmoothLoadManager.GetSmoothLoadSqrFactor());
        // Grass to band 5 (50 lies below its 59-unit bound), trees to the last, bushes to 11, other kinds to none;
        // half the tree LOD pulls the trees' windows four bands nearer.
        Assert.Equal([5, 12, 11, -1], GPUInstancingLevels.Current().GpuMax);
        Assert.Equal([0, 4, 0, 0], GPUInstancingLevels.Current().GpuLod);
        Assert.Equal(2u, manager.CurrentPerformanceLevelInfo.Row!.m_Id);
    }
}
