using Game.Config;
using Game.World;

namespace Game.Render;

// Stands in for one performance level: the player's own limits and, of the level's fields, the applied row and the four values scene streaming reads.
public sealed class PerformanceLevelInfo
{
    public CustomPerformanceInfo Custom = new();

    public performanceLevel_performanceLevel? Row { get; private set; }

    /// <summary>The LOD factor of scene models; 1 leaves the heights as loaded.</summary>
    public float SceneModelLod { get; private set; } = 1;

    /// <summary>The smooth-loading distance factor.</summary>
    public float SmoothLoadSqrFactor { get; private set; } = 1;

    /// <summary>The instancing limits per kind (grass, tree, bush, other); every band reachable with no row.</summary>
    public GPUInstancingLevels Gpu { get; private set; } = new();

    public int[] GpuMax => Gpu.GpuMax;
    public int[] GpuLod => Gpu.GpuLod;

    public void SetRow(performanceLevel_performanceLevel row)
    {
        Row = row;
        SceneModelLod = row.m_sceneModelLod;
        SmoothLoadSqrFactor = row.m_SmoothLoaderRange;
        Gpu = GPUInstancingLevels.FromRow(row);
    }
}
