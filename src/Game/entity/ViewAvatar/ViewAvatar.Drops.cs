/*
 * OnDropItems checks the event, splits the awards into heaps and rolls one landing offset for
 * each, all in one go. SpawnHeaps then runs as a routine on GlobalRoutineHost, because the drop
 * template loads asynchronously, and makes one copy of it per heap. splitIDs and heapList are kept
 * on the view and reused from drop to drop, so the routine gets its own lists. AwardList and
 * RewardRow turn unusable script or config data into null.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Combat;
using Game.Net;
using Game.Navigation;
using Game.Util;

namespace Game.Entity;

// A killed monster's loot on the ground: the reward's heaps are split, then each copy of the drop template flies
// from the monster's hit point to a random place around it.
public partial class ViewAvatar
{

    /// <summary>The heaps of the last drop that reached the ground, for the scene and the tests.</summary>
    public readonly List<DropItemController> m_droppedHeaps = new();

    /// <summary>
    /// Shared by all views; setting a seeded Random makes the landing places repeatable.
    /// </summary>
    public static Random DropRandom { get; set; } = new();

    /// <summary>
    /// Expects the reward id, the monster's entity id and the awards, in that order. An unusable
    /// award list ends the drop before the ids are read.
    /// </summary>
    public void OnDropItems(object[] args)
    {
        if (args.Length < 3 || AwardList(args[2]) is not { } awards) return;
        if (!BattleArgs.TryUInt(args[0], out uint rewardId) || !BattleArgs.TryInt(args[1], out int monsterId))
        {
            Log.Warning($"drop: the reward {args[0]} of monster {args[1]} is not a pair of ids; nothing drops");
            return;
        }
        var row = RewardRow(rewardId);
        splitIDs ??= new List<uint>();
        splitIDs.Clear();
        // The row's own split list wins, even when it is empty. Only without one are coins and
        // bound coins the ids to split.
        if (row?.m_dropSplitItem is { } split) foreach (var id in split) splitIDs.Add((uint)id);
        else splitIDs.AddRange([GlobalIDConst.Instance.CoinID, GlobalIDConst.Instance.BindCoinID]);
        heapList = SplitDropHeaps(awards, row?.m_dropNum ?? 0, splitIDs, ItemSplitLookup, heapList);
        var monster = ViewEntityManager.Instance?.GetViewEntityByID(monsterId);
        if (monster == null || heapList.Count == 0) return;
        var hit = monster.Transform.FindPath("hit");
        // The hit point as an offset from the monster's origin: a local (0, 2, 0) at scale 1.5
        // gives (0, 3, 0). Without a "hit" child the heaps start at the origin.
        var hitPos = hit == null ? Vector3.Zero : hit.LocalPosition * monster.Transform.LocalScale;
        var offsets = heapList.Select(_ => DropOffset(hitPos.Y, DropRandom)).ToList();
        // A copy, because the next drop can refill heapList while the routine is still waiting for
        // the template.
        var heaps = heapList.ToList();
        GlobalRoutineHost.StartRoutine(SpawnHeaps(monster, monsterId, hitPos, heaps, offsets));
    }

    private IEnumerator SpawnHeaps(ViewEntity monster, int monsterId, Vector3 hitPos, List<AWARD_ITEM_VAL> heaps, List<Vector2> offsets)
    {
        Transform? loaded = null;
        var pools = ObjectPoolManager.Instance;
        var load = pools.SpawnAsync(DropItemPath + AssetPaths.TemplateExtension, Vector3.Zero, Quaternion.Identity, null,
            ObjectPoolManager.PoolType.Particle, null, t => loaded = t, -1);
        while (load.MoveNext()) yield return load.Current;
        // Leaving here keeps the previous drop in m_droppedHeaps, which is cleared only once the
        // new heaps are certain to be made.
        if (loaded == null) yield break;
        // Monster or player may have gone during the load. The loaded template still has to be
        // handed back, or nothing would release it.
        if (!IsAlive(monster) || !IsAlive(this))
        {
            pools.Despawn(loaded, ObjectPoolManager.PoolType.NoPool);
            yield break;
        }
        m_droppedHeaps.Clear();
        // Read after the load, so the heaps start where the monster is now and not where it was
        // when the event came.
        var from = monster.Transform.Position;
        for (int i = 0; i < heaps.Count; i++)
        {
            var target = from + new Vector3(offsets[i].X, 0, offsets[i].Y);
            // If no ground is found, the target stays at the monster's own height.
            if (NavUtility.GetTopestGroundPos(target, out var ground, 5000)) target = ground;
            // The loaded object serves only as the pattern: three heaps mean three copies, and the
            // pattern itself returns to the pool at the end.
            var copy = SceneObject.Instantiate(loaded.Object, monster.Transform.Parent);
            copy.Transform.Position = from;
            var heap = copy.Get<DropItemController>() ?? copy.Add<DropItemController>();
            heap.Init(monsterId, heaps[i].itemId, heaps[i].itemNum, heaps[i].isShengong, from + hitPos, target, this);
            m_droppedHeaps.Add(heap);
        }
        Log.Info($"drop: {heaps.Count} heaps of monster {monsterId} on the ground");
        pools.Despawn(loaded, ObjectPoolManager.PoolType.Particle);
    }

    private static rewardData_rewardData? RewardRow(uint id)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetrewardData_rewardData(id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    // Award items from a script table of {itemId, itemNum, isShengong} records, or from a list of records; null
    // when the value is neither or an entry is not such a record.
    private static List<AWARD_ITEM_VAL>? AwardList(object? value)
    {
        switch (value)
        {
            case IEnumerable<AWARD_ITEM_VAL> records: return records.ToList();
            case Ravel.LuaTable t:
                var list = new List<AWARD_ITEM_VAL>();
                bool ok = true;
                try
                {
                    // One bad entry rejects the whole reward: two good records and one without an
                    // itemNum give null, not two heaps.
                    t.ForEach<object, object>((_, item) =>
                    {
                        if (item is Ravel.LuaTable r && BattleArgs.TryUInt(r.Get<object>("itemId"), out uint id)
                            && BattleArgs.TryUInt(r.Get<object>("itemNum"), out uint num))
                        {
                            // isShengong is optional, unlike the other two fields: a value that is
                            // missing, not positive or above 255 counts as 0 and the record stays
                            // valid.
                            byte soul = BattleArgs.TryInt(r.Get<object>("isShengong"), out int s) && s is > 0 and <= byte.MaxValue ? (byte)s : (byte)0;
                            list.Add(new AWARD_ITEM_VAL { itemId = id, itemNum = num, isShengong = soul });
                        }
                        else ok = false;
                    });
                }
                catch (Exception)
                {
                    // An error while reading the table is treated like a bad record.
                    ok = false;
                }
                if (!ok) Log.Warning("drop: an award item of the reward is not an item record; nothing drops");
                return ok ? list : null;
            default:
                return null;
        }
    }
}
