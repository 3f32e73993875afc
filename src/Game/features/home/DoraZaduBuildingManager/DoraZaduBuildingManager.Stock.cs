using Game.Config;
using Game.Core;
using Game.Net;
using Engine;
using Game.Util;

namespace Game.Features;

// What the building screen may offer: stock and built counts, the locks and limits by main type, and the blueprint
// take-back that returns every placed piece into stock.
public sealed partial class DoraZaduBuildingManager
{
    public const uint KeptComponentId = 27000000;
    public const int InteractiveType = 4;
    private const ushort StockCap = 999;

    /// <summary>Pieces in stock and pieces placed, by config id (kept by the scripts).</summary>
    public Dictionary<uint, ushort> OwenedBuilding { get; } = new();
    public Dictionary<uint, ushort> BuiltBuilding { get; } = new();

    public List<HOME_COMP_COUNT_VAL> allBluePrintInfos { get; set; } = new();

    /// <summary>The limit rows by id (our own seam over the limit table; a missing row limits nothing).</summary>
    public static Func<int, buildingDoraZadu_Limit?> Limits { get; set; } = static id =>
    {
        try
        {
            var (r, found) = ConfigDataMP.GetbuildingDoraZadu_Limit(id);
            return found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    };

    /// <summary>The building table's config ids in table order (our own seam).</summary>
    public static Func<IEnumerable<uint>> AllPieceIds { get; set; } = static () =>
        ConfigDataMP.buildingDoraZadu_field_buildings?.m_items.Keys ?? throw new ConfigTableUnavailableException("buildingDoraZadu_field_building");

    public static int LimitOf(buildingDoraZadu_Limit? row, int mainType) => row == null ? 0 : mainType switch
    {
        1 => row.m_Limit_jiegou,
        2 or 5 => row.m_Limit_zhuangshiwu,
        3 => row.m_Limit_gongneng,
        4 => row.m_Limit_jiaohuwu,
        _ => 0,
    };

    /// <summary>The piece may not be placed now: the player's level is below it, none is in stock, or its main type is at the level's limit.</summary>
    public bool IsBuildingLocked(uint id)
    {
        uint itemId = GetItemId(id);
        var shape = Shapes(itemId);
        uint level = PlayerEntity()?.level ?? 0;
        if (level < (uint)shape.PlayerLevel) return true;
        int limit = LimitOf(Limits((int)Math.Min(level, int.MaxValue)), shape.Type);
        int built = GetBuiltNumByMainType(shape.Type);
        return !OwenedBuilding.TryGetValue(itemId, out ushort stock) || stock == 0 || built >= limit;
    }

    public bool IsBuildingUnlock(uint itemId) => OwenedBuilding.ContainsKey(itemId) || BuiltBuilding.ContainsKey(itemId);

    public bool IsBuildingRemains(uint itemId) => OwenedBuilding.TryGetValue(itemId, out ushort n) && n > 0;

    public bool IsBuildingBuilt(uint itemId) => BuiltBuilding.TryGetValue(itemId, out ushort n) && n > 0;

    public int GetBuiltNumByMainType(int mainType)
    {
        int sum = 0;
        foreach (var (id, n) in BuiltBuilding)
            if (Shapes(id).Type == mainType) sum += n;
        return sum;
    }

    /// <summary>Whether the placed pieces of the piece's main type reach the limit of limit row 1.</summary>
    public bool IsBuildingNumMax(uint itemId)
    {
        int type = Shapes(itemId).Type;
        return GetBuiltNumByMainType(type) >= LimitOf(Limits(1), type);
    }

    public List<uint> GetAllIDByMainType(int mainType)
    {
        var list = new List<uint>();
        foreach (var id in AllPieceIds())
            if (Shapes(id).Type == mainType) list.Add(id);
        return list;
    }

    public HOME_COMP_COUNT_VAL? GetCurrentBluePrintInfo(int mod)
    {
        foreach (var b in allBluePrintInfos)
            if (b.mod == mod) return b;
        return null;
    }

    private bool KeptByBlueprint(uint itemId) => itemId == KeptComponentId || Shapes(itemId).Type == InteractiveType;

    /// <summary>
    /// Takes every placed piece back into stock and clears the blueprint's use counts. A mode without a blueprint
    /// still takes the pieces back and refreshes the screens; a built count never goes below 0.
    /// </summary>
    public void OnHandleRemoveAllBluePrintBuilding(object?[] args)
    {
        if (args is not { Length: >= 1 } || !TryNumber(args[0], out long modeValue) || modeValue is < int.MinValue or > int.MaxValue)
        {
            Log.Error("home: a blueprint take-back without a blueprint mode; ignored");
            return;
        }
        int mode = (int)modeValue;
        var blueprint = GetCurrentBluePrintInfo(mode);
        if (blueprint == null) Log.Warning($"home: no blueprint of mode {mode}; the pieces are taken back without one");
        foreach (var id in AllBuilding.Keys.ToList())
        {
            uint itemId = GetItemId(id);
            if (KeptByBlueprint(itemId)) continue;
            OwenedBuilding[itemId] = OwenedBuilding.TryGetValue(itemId, out ushort stock) ? (ushort)Math.Min(stock + 1, StockCap) : StockCap;
            BuiltBuilding[itemId] = BuiltBuilding.TryGetValue(itemId, out ushort built) && built > 0 ? (ushort)(built - 1) : (ushort)0;
            RemoveBuildingData(id);
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_DECORATE_SELECTBUILDING, null);
        BuildingID = 0;
        if (blueprint != null)
            for (int i = 0; i < blueprint.compUseList.Count && i < blueprint.compIdList.Count; i++)
                if (!KeptByBlueprint(unchecked((uint)blueprint.compIdList[i]))) blueprint.compUseList[i] = 0;
        EventMgr.Instance.SendEvent(EventDef.EVENT_DECORATE_BLUEPRINT_INFO_CHANGE, EventMgr.EmptyArgs);
        EventMgr.Instance.SendEvent(EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED, EventMgr.EmptyArgs);
    }
}
