using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// A killed monster's reward is split into heaps that fly from the monster to the ground around it: currencies are
// spread over the heaps the reward aims at, stackable items split by their stack size, gear and cards stay whole.
public partial class ViewAvatar
{
    public const string DropItemPath = "Assets/Res/others/dropItem";

    /// <summary>
    /// The most heaps one drop makes: a reward row aiming at more heaps than this, or an amount that would split into
    /// more, is held to it (the rest joins the last heap of that item), so bad data cannot flood the scene.
    /// </summary>
    public const int MaxDropHeaps = 64;

    public List<AWARD_ITEM_VAL>? heapList;
    public List<uint>? splitIDs;

    /// <summary>What the split needs to know of an item: whether it stays whole (gear, soul card), and its stack size (none without a record).</summary>
    public readonly record struct ItemSplitInfo(bool Whole, int? MaxStackSize);

    public static Func<uint, ItemSplitInfo> ItemSplitLookup { get; set; } = DefaultItemSplit;

    private static ItemSplitInfo DefaultItemSplit(uint itemId)
    {
        bool whole;
        int? stack = null;
        try
        {
            whole = MyUtils.IsGearItemId(itemId) || MyUtils.IsSoulCardItemId(itemId);
            var (row, found) = ConfigDataMP.GetitemData_itemData(itemId);
            if (found) stack = row.m_maxStackSize;
        }
        catch (ConfigTableUnavailableException)
        {
            whole = false;
        }
        return new ItemSplitInfo(whole, stack);
    }

    /// <summary>
    /// Splits a reward into heaps: at most <paramref name="maxHeaps"/> + 1 of them when currencies can be spread. An
    /// item whose stack size is 0 or unknown is one heap, as a negative size is.
    /// </summary>
    public static List<AWARD_ITEM_VAL> SplitDropHeaps(IReadOnlyList<AWARD_ITEM_VAL> awards, int maxHeaps, IReadOnlyList<uint> splitIds,
        Func<uint, ItemSplitInfo> lookup, List<AWARD_ITEM_VAL>? heaps = null)
    {
        heaps ??= new List<AWARD_ITEM_VAL>();
        heaps.Clear();
        var amounts = new Dictionary<uint, uint>();
        var order = new List<uint>();
        foreach (var a in awards)
        {
            if (splitIds.Contains(a.itemId))
            {
                if (!amounts.ContainsKey(a.itemId)) order.Add(a.itemId);
                amounts[a.itemId] = a.itemNum;
                continue;
            }
            var info = lookup(a.itemId);
            if (info.Whole || info.MaxStackSize is not > 0)
            {
                heaps.Add(Heap(a, a.itemNum));
                continue;
            }
            uint s = (uint)info.MaxStackSize.Value, q = a.itemNum / s;
            uint room = (uint)Math.Max(1, MaxDropHeaps - heaps.Count);
            if (q >= room)
            {
                // Too many stacks: the last allowed heap takes the rest.
                for (uint i = 0; i < room - 1; i++) heaps.Add(Heap(a, s));
                heaps.Add(Heap(a, a.itemNum - s * (room - 1)));
                continue;
            }
            for (uint i = 0; i < q; i++) heaps.Add(Heap(a, s));
            if (a.itemNum != s * q) heaps.Add(Heap(a, a.itemNum - s * q));
        }
        int limit = Math.Clamp(maxHeaps, 0, MaxDropHeaps - 1) + 1;
        int free = limit - heaps.Count - amounts.Count;
        var shengong = awards.Where(a => amounts.ContainsKey(a.itemId)).GroupBy(a => a.itemId).ToDictionary(g => g.Key, g => g.Last().isShengong);
        AWARD_ITEM_VAL Split(uint id, uint n) => new() { itemId = id, itemNum = n, isShengong = shengong.GetValueOrDefault(id) };
        if (free >= 2)
        {
            foreach (var id in splitIds)
            {
                if (!amounts.TryGetValue(id, out var c)) continue;
                if (c >= free)
                {
                    uint each = c / (uint)free;
                    for (int i = 0; i < free - 1; i++) heaps.Add(Split(id, each));
                    heaps.Add(Split(id, c - (uint)(free - 1) * each));
                    amounts.Remove(id);
                    foreach (var rest in order)
                        if (amounts.TryGetValue(rest, out var n)) heaps.Add(Split(rest, n));
                    amounts.Clear();
                    break;
                }
                for (uint i = 0; i < c; i++) heaps.Add(Split(id, 1));
                amounts.Remove(id);
                free = limit - heaps.Count - amounts.Count;
            }
        }
        else
        {
            foreach (var id in splitIds)
                if (amounts.TryGetValue(id, out var c)) heaps.Add(Split(id, c));
        }
        return heaps;
    }

    private static AWARD_ITEM_VAL Heap(AWARD_ITEM_VAL a, uint n) => new() { itemId = a.itemId, itemNum = n, isShengong = a.isShengong };

    /// <summary>A random offset on the ground plane at least d − 1 and below 2d − 1 away, d being the hit height (at least 2).</summary>
    public static Vector2 DropOffset(float hitHeight, Random random)
    {
        float d = MathF.Max(hitHeight, 2);
        Vector2 v;
        do v = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1); while (v.LengthSquared() > 1);
        v *= d;
        if (v.LengthSquared() < 1e-12f) v = new Vector2(d * 1e-6f, 0);
        return Vector2.Normalize(v) * (d - 1 + v.Length());
    }
}
