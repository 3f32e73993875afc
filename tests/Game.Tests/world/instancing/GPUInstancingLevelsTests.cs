/*
 * Pins how a quality row becomes bands, in the order grass, tree, bush, other: range 150 gives
 * farthest band 9, lod 0.25 gives offset 7, and zeros give -1 and 13.
 */
using Game.Config;
using Game.World;

namespace Game.Tests.World.Instancing;

public class GPUInstancingLevelsTests
{
    [Fact]
    public void ALevelRowGivesEachKindsFarthestBandAndLodOffset()
    {
        var row = new performanceLevel_performanceLevel
        {
            m_grassRange = 50, m_grassLod = 0.5f,
            m_treeRange = 256, m_treeLod = 1f,
            m_bushRange = 150, m_bushLod = 0.25f,
            m_objectRange = 0, m_objectLod = 0f,
        };
        var levels = GPUInstancingLevels.FromRow(row);
        Assert.Equal([5, 12, 9, -1], levels.GpuMax);
        Assert.Equal([4, 0, 7, 13], levels.GpuLod);
    }
}
