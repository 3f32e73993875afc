using Game.Config;

namespace Game.World;

/// <summary>
/// The per-kind limits of instanced objects of one performance level, indexed grass, tree, bush, other:
/// <see cref="GpuMax"/> the farthest band a kind may reach, <see cref="GpuLod"/> by how many bands its windows are
/// pulled nearer.
/// </summary>
public sealed class GPUInstancingLevels
{
    public const int KindCount = 4;

    private static readonly GPUInstancingLevels s_unlimited = new();

    public readonly int[] GpuMax = [12, 12, 12, 12];
    public readonly int[] GpuLod = new int[KindCount];

    /// <summary>The limits of the level being applied; with no level every kind reaches every band.</summary>
    public static Func<GPUInstancingLevels> Current { get; set; } = () => s_unlimited;

    /// <summary>The limits a performance-level row gives: its ranges as bands, its LOD factors as band offsets.</summary>
    public static GPUInstancingLevels FromRow(performanceLevel_performanceLevel row)
    {
        var levels = new GPUInstancingLevels();
        int[] ranges = [row.m_grassRange, row.m_treeRange, row.m_bushRange, row.m_objectRange];
        float[] lods = [row.m_grassLod, row.m_treeLod, row.m_bushLod, row.m_objectLod];
        for (int t = 0; t < KindCount; t++)
        {
            levels.GpuMax[t] = DrawInstancedMgr.GetCullingGroupDisIndex(ranges[t]);
            levels.GpuLod[t] = DrawInstancedMgr.GetCullingGroupLodOffset(lods[t]);
        }
        return levels;
    }
}
