/*
 * Checks that the shared scratch lists start out empty where that is asserted, and that their
 * capacities of 64, 64 and 16 are reserved before anything is added.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core.Data;

public class CommonGcDataTests
{
    [Fact]
    public void TheScratchListsHoldTheirRoomWithoutGrowing()
    {
        Assert.Empty(CommonGcData.s_RendererList);
        Assert.Empty(CommonGcData.s_CanvasList);
        Assert.Equal(64, CommonGcData.s_RendererList.Capacity);
        Assert.Equal(64, CommonGcData.s_TransformList.Capacity);
        Assert.Equal(16, CommonGcData.s_CanvasList.Capacity);
        Assert.IsType<List<Renderer>>(CommonGcData.s_RendererList);
        Assert.IsType<List<Canvas>>(CommonGcData.s_CanvasList);
    }
}
