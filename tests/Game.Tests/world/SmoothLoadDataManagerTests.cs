/*
 * Serializes a 30 × 30 grid of chunk groups, hands the bytes to the shared SmoothLoadDataManager
 * and checks what a block gives back. InitData only starts the work, so Decode steps the host
 * until Inited is true before a test looks items up. The manager is a singleton, which is why the
 * class runs in the global-state collection.
 */
using Engine;
using Game.Config;
using Game.World;
using MessagePack;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class SmoothLoadDataManagerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static CommonResItem Item(string path) => new() { Path = path };

    private static SimpleChunkDataMP Sample()
    {
        var data = new SimpleChunkDataMP();
        for (int x = 0; x < 30; x++)
        {
            var column = new List<List<SimpleChunkDataVisibleGroup>>();
            for (int z = 0; z < 30; z++) column.Add(new List<SimpleChunkDataVisibleGroup>());
            data.Groups.Add(column);
        }
        // Only the last cell is filled, with three groups of which the middle one is hidden in
        // both states.
        data.Groups[29][29].Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)SceneVisibleType.Normal, Items = { Item("house"), Item("rock") } });
        data.Groups[29][29].Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)SceneVisibleType.UpHideDownHide, Items = { Item("never") } });
        data.Groups[29][29].Add(new SimpleChunkDataVisibleGroup { SceneVisibleType = (int)SceneVisibleType.UpShowDownShow, Items = { Item("lamp") } });
        return data;
    }

    private SmoothLoadDataManager Decode(byte[]? bytes)
    {
        var m = SmoothLoadDataManager.Instance;
        m.InitData(bytes);
        Assert.True(m_host.StepUntil(() => m.Inited, 10));
        return m;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CompressedAndPlainChunkFilesGiveTheShownGroupsLastFirst(bool lz4)
    {
        var bytes = MessagePackSerializer.Serialize(Sample(), lz4 ? ConfigSerializer.Options : ConfigSerializer.PlainOptions);
        var m = Decode(bytes);
        // Groups come last first, but items inside a group keep their order, so "house" stays
        // before "rock".
        Assert.Equal(["lamp", "house", "rock"], m.GetChunkItems(29, 29).Select(i => i.Path));
        // This counts groups, not items, and includes the hidden one.
        Assert.Equal(3, m.GetChunkAllItem(29, 29)!.Count);
        Assert.Empty(m.GetChunkItems(3, 4));
        Assert.Empty(m.GetChunkItems(63, 63));     // a block the file does not hold
        Assert.Empty(m.GetChunkItems(-1, 64));
    }

    [Fact]
    public void TheSameBlockListIsReusedAndRebuilt()
    {
        var m = Decode(MessagePackSerializer.Serialize(Sample(), ConfigSerializer.Options));
        var first = m.GetChunkItems(29, 29);
        // The second call refills the same list; appending without clearing would give 6 items
        // instead of 3.
        Assert.Same(first, m.GetChunkItems(29, 29));
        Assert.Equal(3, first.Count);
    }

    [Theory]
    [InlineData(new byte[] { 0x93, 0xc1 })]
    [InlineData(new byte[] { 0xdd, 0xff, 0xff, 0xff, 0xff })]
    [InlineData(null)]
    public void AFileThatIsMissingOrDoesNotDecodeEndsTheWaitWithNoItems(byte[]? bytes)
    {
        using var log = new LogCapture();
        var m = Decode(bytes);
        Assert.Empty(m.GetChunkItems(29, 29));
        Assert.Single(log.Entries, e => e.Message.Contains("SmoothLoadDataManager::InitData", StringComparison.Ordinal));
        // A null file is logged once but not as an error, while bytes that fail to decode are.
        Assert.Equal(bytes != null, log.Errors.Any());
    }
}
