/*
 * Checks how a packed walkability grid is loaded and read by world position. GridFile builds a
 * serialised grid with chosen bits set, Loaded feeds it to a new manager, and the tests then ask
 * IsWalkable about single points. The rest covers positions outside the grid, short or missing
 * data and failed loads.
 */
using Engine;
using Game.Config;
using Game.Navigation;
using MessagePack;

namespace Game.Tests.Navigation;

public class OfflineMapDataManagerTests
{
    /// <summary>
    /// Starts from all-zero words and sets bits with OR, so several bits can be set in one word and
    /// a repeated pair changes nothing.
    /// </summary>
    private static byte[] GridFile(int words, params (int Word, int Bit)[] set)
    {
        var data = new List<uint>(new uint[words]);
        foreach (var (w, b) in set) data[w] |= 1u << b;
        return MessagePackSerializer.Serialize(new WalkableData { Data = data }, ConfigSerializer.Options);
    }

    private static OfflineMapDataManager Loaded(byte[] file)
    {
        var m = new OfflineMapDataManager();
        m.InitData(file);
        return m;
    }

    /// <summary>
    /// A cell is 4 units wide, a word holds 32 cells (128 units) and a row has 64 words. For 8191.9
    /// the column and row are both 2047, so the word is 2047 × 64 + 63 = 131071 and the bit is 31.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(4, 0, 0, 1)]
    [InlineData(128, 0, 1, 0)]
    [InlineData(0, 4, 64, 0)]
    [InlineData(3.99f, 3.99f, 0, 0)]
    [InlineData(8191.9f, 8191.9f, 131071, 31)]
    public void APositionReadsTheBitOfItsCell(float x, float z, int word, int bit)
    {
        var m = Loaded(GridFile(131_072, (word, bit)));
        Assert.True(m.IsWalkable(x, z));
        Assert.True(m.IsWalkable(new System.Numerics.Vector3(x, 12345, z)), "the height never matters");
        // Only the neighbouring bit is set here, wrapping from 31 to 0, which proves that the
        // answer comes from the exact bit and not from the whole word.
        var other = Loaded(GridFile(131_072, (word, (bit + 1) % 32)));
        Assert.False(other.IsWalkable(x, z));
    }

    // Outside the world square every answer is false, where the raw index would read another row's cell
    // (x ≥ 8192), column 0 (−4 < x < 0) or fail (far below 0).
    [Theory]
    [InlineData(8192, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1000, 0)]
    [InlineData(0, -0.5f)]
    [InlineData(0, 8192)]
    [InlineData(float.NaN, 0)]
    public void OutsideTheWorldNothingIsWalkable(float x, float z)
    {
        // With every bit set, a false can only come from the range check. The read at (0, 0)
        // confirms that the grid itself is in use.
        var all = new List<uint>(Enumerable.Repeat(uint.MaxValue, 131_072));
        var m = new OfflineMapDataManager();
        m.SetWalkableData(new WalkableData { Data = all });
        Assert.True(m.IsWalkable(0, 0));
        Assert.False(m.IsWalkable(x, z));
    }

    [Fact]
    public void ShortDataAndAnUnloadedGridReadAsNotWalkable()
    {
        Assert.False(new OfflineMapDataManager().IsWalkable(0, 0));
        // 64 words are one row. x = 124 + 8064 = 8188 reads its last bit, while z = 4 needs word
        // 64, one past the end.
        var m = Loaded(GridFile(64, (63, 31)));
        Assert.True(m.IsWalkable(31 * 4 + 63 * 128, 0));
        Assert.False(m.IsWalkable(0, 4));
    }

    [Fact]
    public void ANilDocumentKeepsThePreviousGridAndLogs()
    {
        using var log = new LogCapture();
        var m = Loaded(GridFile(1, (0, 0)));
        // 0xc0 is MessagePack's nil. It is logged and ignored, whereas the empty input further
        // down throws; the old grid survives both.
        m.InitData([0xc0]);
        Assert.True(m.IsWalkable(0, 0));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("offline_map_data.txt"));
        Assert.ThrowsAny<Exception>(() => m.InitData([]));
        Assert.True(m.IsWalkable(0, 0));
    }

    [Fact]
    public void TheLz4FormIsReadToo()
    {
        // The value 2 has only bit 1 set, which is the cell from x = 4.
        var data = new List<uint> { 2 };
        var m = Loaded(MessagePackSerializer.Serialize(new WalkableData { Data = data },
            ConfigSerializer.Options.WithCompression(MessagePackCompression.Lz4BlockArray)));
        Assert.True(m.IsWalkable(4, 0));
    }
}
