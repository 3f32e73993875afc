using System.Numerics;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

public sealed class LootSplitTests
{
    private const uint Coin = 1, BindCoin = 2, Gear = 50, Potion = 60, Herb = 61, Flag = 62, Unknown = 63;

    private static ViewAvatar.ItemSplitInfo Lookup(uint id) => id switch
    {
        Gear => new(true, 1),
        Potion => new(false, 10),
        Herb => new(false, -1),
        Flag => new(false, 0),
        _ => new(false, null),
    };

    private static AWARD_ITEM_VAL A(uint id, uint n) => new() { itemId = id, itemNum = n };

    private static string Split(int maxHeaps, params AWARD_ITEM_VAL[] awards) =>
        string.Join(" ", ViewAvatar.SplitDropHeaps(awards, maxHeaps, [Coin, BindCoin], Lookup).Select(h => h.itemId + ":" + h.itemNum));

    [Theory]
    // gear and 100 coins aiming at five heaps: the gear, then four heaps of 25
    [InlineData(5, new uint[] { Gear, 1, Coin, 100 }, "50:1 1:25 1:25 1:25 1:25")]
    // 3 coins with four free heaps: three heaps of 1
    [InlineData(5, new uint[] { Gear, 1, Coin, 3 }, "50:1 1:1 1:1 1:1")]
    // no reward row (0 heaps) and only coins: one heap
    [InlineData(0, new uint[] { Coin, 100 }, "1:100")]
    // stack size 10: 25 makes 10, 10, 5; 20 makes 10, 10; 7 one heap
    [InlineData(0, new uint[] { Potion, 25 }, "60:10 60:10 60:5")]
    [InlineData(0, new uint[] { Potion, 20 }, "60:10 60:10")]
    [InlineData(0, new uint[] { Potion, 7 }, "60:7")]
    // a negative stack size, a stack size of 0 and an item without a record are never split
    [InlineData(0, new uint[] { Herb, 25 }, "61:25")]
    [InlineData(0, new uint[] { Flag, 25 }, "62:25")]
    [InlineData(0, new uint[] { Unknown, 25 }, "63:25")]
    // the later amount of one split id replaces the earlier
    [InlineData(0, new uint[] { Coin, 5, Coin, 9 }, "1:9")]
    // coins spread first, the bound coins then make one heap
    [InlineData(4, new uint[] { BindCoin, 7, Coin, 30 }, "1:10 1:10 1:10 2:7")]
    public void TheRewardSplitsIntoHeaps(int maxHeaps, uint[] pairs, string expected)
    {
        var awards = pairs.Chunk(2).Select(p => A(p[0], p[1])).ToArray();
        Assert.Equal(expected, Split(maxHeaps, awards));
    }

    // A reward row aiming at a huge number of heaps, or a huge stackable amount, is held to the heap limit.
    [Fact]
    public void HugeDropsAreHeldToTheHeapLimit()
    {
        var coins = ViewAvatar.SplitDropHeaps([A(Coin, 1_000_000_000)], int.MaxValue, [Coin, BindCoin], Lookup);
        Assert.InRange(coins.Count, ViewAvatar.MaxDropHeaps - 1, ViewAvatar.MaxDropHeaps);
        Assert.Equal(1_000_000_000L, coins.Sum(h => (long)h.itemNum));
        var potions = ViewAvatar.SplitDropHeaps([A(Potion, uint.MaxValue)], 0, [Coin], Lookup);
        Assert.Equal(ViewAvatar.MaxDropHeaps, potions.Count);
        Assert.Equal((long)uint.MaxValue, potions.Sum(h => (long)h.itemNum));
    }

    // A scaled hit point 1.0 high gives d = 2: every heap lands between 1 and 3 from the monster.
    [Fact]
    public void HeapsLandBetweenDMinusOneAndTwoDMinusOne()
    {
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            float r = ViewAvatar.DropOffset(1.0f, random).Length();
            Assert.InRange(r, 1f, 3f);
        }
        for (int i = 0; i < 200; i++) Assert.InRange(ViewAvatar.DropOffset(4f, random).Length(), 3f, 7f);
    }
}
