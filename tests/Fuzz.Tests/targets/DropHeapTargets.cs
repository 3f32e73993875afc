using System.Buffers.Binary;
using Game.Entity;
using Game.Net;

namespace Fuzz.Tests.Targets;

/// <summary>
/// A monster's reward as the server sends it, split into drop heaps: the input is the reward row's heap count, then
/// (item id, amount) pairs of 32-bit words; items 1 and 2 are the split currencies, ids below 100 have a stack size
/// of id − 10 (negative and zero among them), the rest none. The heaps must add up to the amounts and stay within
/// the heap limit.
/// </summary>
public sealed class DropHeapTargets : IFuzzTargets
{
    private static byte[] Words(params uint[] words)
    {
        var b = new byte[words.Length * 4];
        for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(i * 4), words[i]);
        return b;
    }

    private static IEnumerable<byte[]> Corpus()
    {
        yield return Words(5, 50, 1, 1, 100);
        yield return Words(0, 20, 25, 1, 3, 2, 7);
        yield return Words(uint.MaxValue, 1, uint.MaxValue, 11, uint.MaxValue);
    }

    private static ViewAvatar.ItemSplitInfo Lookup(uint id) => id < 100 ? new(id == 50, (int)id - 10) : new(false, null);

    private static void Run(byte[] input)
    {
        if (input.Length < 4) return;
        int maxHeaps = (int)BinaryPrimitives.ReadUInt32LittleEndian(input);
        var awards = new List<AWARD_ITEM_VAL>();
        for (int o = 4; o + 8 <= input.Length; o += 8)
            awards.Add(new AWARD_ITEM_VAL
            {
                itemId = BinaryPrimitives.ReadUInt32LittleEndian(input.AsSpan(o)),
                itemNum = BinaryPrimitives.ReadUInt32LittleEndian(input.AsSpan(o + 4)),
            });
        var heaps = ViewAvatar.SplitDropHeaps(awards, maxHeaps, [1, 2], Lookup);
        // Split currencies keep only their last amount; everything else keeps all of it.
        long expected = 0;
        var last = new Dictionary<uint, uint>();
        foreach (var a in awards)
            if (a.itemId is 1 or 2) last[a.itemId] = a.itemNum;
            else expected += a.itemNum;
        expected += last.Values.Sum(v => (long)v);
        long got = heaps.Sum(h => (long)h.itemNum);
        if (got != expected) throw new InvalidOperationException($"the heaps hold {got}, the reward {expected}");
        int limit = ViewAvatar.MaxDropHeaps * Math.Max(1, awards.Count) + 1;
        if (heaps.Count > limit) throw new InvalidOperationException($"{heaps.Count} heaps for {awards.Count} items");
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("drop-heaps", Corpus, Run) { TestInputs = 1500, MaxLength = 256 };
    }
}
