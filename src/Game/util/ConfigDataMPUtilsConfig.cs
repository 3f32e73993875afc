/*
 * Answers the helper library's config queries from the tables that ConfigDataMP holds. Sheet
 * lookups go from a name through SheetOf to an accessor object, which forwards the key to the
 * typed getters of that table. Record lookups call ConfigDataMP directly and copy out the few
 * fields needed, turning its found flag into the return value. A missing sheet or record yields
 * zero, null or false, while the two enumerations throw when their table is not loaded.
 */
using Game.Config;

namespace Game.Util;

/// <summary>The helper library's config lookups, answered by the config access point.</summary>
public sealed class ConfigDataMPUtilsConfig : IMyUtilsConfig
{
    private interface ISheet
    {
        int Int(string key);
        uint Uint(string key);
        float Float(string key);
        string? Str(string key);
    }

    /// <summary>
    /// Binds the four getters of one table as delegates, so tables of different classes can be read
    /// through a single interface. The delegates refer to the table itself, which the weak table
    /// tolerates: a value that points at its own key does not keep that key alive.
    /// </summary>
    private sealed class Sheet(Func<string, int> i, Func<string, uint> u, Func<string, float> f, Func<string, string?> s) : ISheet
    {
        public int Int(string key) => i(key);
        public uint Uint(string key) => u(key);
        public float Float(string key) => f(key);
        public string? Str(string key) => s(key);
    }

    // The sheets the helper library reads; an unknown sheet or one whose file is missing answers "absent". The
    // lookups run in frame code, so each loaded table gets its accessors once; a reloaded table is a new key.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, ISheet> s_sheets = new();

    /// <summary>
    /// Asks ConfigDataMP for the table on each call and caches only the accessors, so a replaced
    /// table is picked up at the next lookup. The factories are static lambdas that capture
    /// nothing; they cast the object key back to its class to select the right Of overload. A new
    /// sheet needs both an arm here and an Of overload.
    /// </summary>
    private static ISheet? SheetOf(string name) => name switch
    {
        "localizeConst_localizeConst" => ConfigDataMP.GetlocalizeConst_localizeConst() is { } t
            ? s_sheets.GetValue(t, static o => Of((localizeConst_localizeConst)o)) : null,
        "plunder_set" => ConfigDataMP.Getplunder_set() is { } t
            ? s_sheets.GetValue(t, static o => Of((plunder_set)o)) : null,
        "gamePlay_set" => ConfigDataMP.GetgamePlay_set() is { } t
            ? s_sheets.GetValue(t, static o => Of((gamePlay_set)o)) : null,
        "creep_set" => ConfigDataMP.Getcreep_set() is { } t
            ? s_sheets.GetValue(t, static o => Of((creep_set)o)) : null,
        "treasureMap_const" => ConfigDataMP.GettreasureMap_const() is { } t
            ? s_sheets.GetValue(t, static o => Of((treasureMap_const)o)) : null,
        "tutorConst_newbieCreate" => ConfigDataMP.GettutorConst_newbieCreate() is { } t
            ? s_sheets.GetValue(t, static o => Of((tutorConst_newbieCreate)o)) : null,
        _ => null,
    };

    private static Sheet Of(localizeConst_localizeConst t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);
    private static Sheet Of(plunder_set t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);
    private static Sheet Of(gamePlay_set t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);
    private static Sheet Of(creep_set t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);
    private static Sheet Of(treasureMap_const t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);
    private static Sheet Of(tutorConst_newbieCreate t) => new(t.GetintVal, t.GetuintVal, t.GetfloatVal, t.GetstringVal);

    /// <summary>
    /// The null-conditional call makes the result nullable, so an absent sheet becomes 0; a caller
    /// cannot tell that from a stored 0.
    /// </summary>
    public int GetSheetInt(string sheet, string key) => SheetOf(sheet)?.Int(key) ?? 0;
    public uint GetSheetUint(string sheet, string key) => SheetOf(sheet)?.Uint(key) ?? 0;
    public float GetSheetFloat(string sheet, string key) => SheetOf(sheet)?.Float(key) ?? 0;
    public string? GetSheetString(string sheet, string key) => SheetOf(sheet)?.Str(key);

    public bool TryGetGamePlay(uint mapId, out GamePlayFields record)
    {
        var (r, found) = ConfigDataMP.GetgamePlay_gamePlay(mapId);
        // Arguments are positional and nearly all int, so they must follow the parameter order of
        // GamePlayFields; two swapped flags would still compile.
        record = found
            ? new GamePlayFields(r.m_type, r.m_subType, r.m_activityTag, r.m_ifActivityGoto, r.m_ifMatchBattle, r.m_ifCrossSceneRouting,
                r.m_ifEnterDun, r.m_ifGotoInnerWorld, r.m_ifGotoOtherInnerWorld, r.m_ifGotoGuild, r.m_ifGotoEnemyGuild)
            : default;
        return found;
    }

    public bool TryGetArea(uint areaId, out AreaFields record)
    {
        var (r, found) = ConfigDataMP.GetworldConfig_Area(areaId);
        record = found ? new AreaFields(r.m_ifRide, r.m_ifFly) : default;
        return found;
    }

    /// <summary>
    /// An unlisted table name gives false, just like an id that is absent from a listed table.
    /// </summary>
    public bool HasRecord(string table, uint id) => table switch
    {
        "gearBase_gearBase" => ConfigDataMP.GetgearBase_gearBase(id).found,
        "soulCard_base" => ConfigDataMP.GetsoulCard_base(id).found,
        "itemData_itemData" => ConfigDataMP.GetitemData_itemData(id).found,
        _ => false,
    };

    public bool TryGetItemType(uint itemId, out int type, out int subType)
    {
        var (r, found) = ConfigDataMP.GetitemData_itemData(itemId);
        type = found ? r.m_type : 0;
        subType = found ? r.m_subType : 0;
        return found;
    }

    public bool TryGetMountNpcDistance(uint mountId, out float npcDistance)
    {
        var (r, found) = ConfigDataMP.Getmounts_mounts(mountId);
        npcDistance = found ? r.m_npcDistance : 0;
        return found;
    }

    /// <summary>
    /// Being an iterator, this runs nothing until enumeration starts, so the exception for an
    /// unloaded table surfaces at the first step of the caller's loop and not at the call.
    /// </summary>
    public IEnumerable<(uint key, uint charId, int sex)> RoleDataRecords()
    {
        var table = ConfigDataMP.character_roleDatas ?? throw new ConfigTableUnavailableException("character_roleData");
        foreach (var kv in table.m_items) yield return (kv.Key, kv.Value.m_charID, kv.Value.m_sex);
    }

    /// <summary>
    /// The two parts are joined without a separator, so any slash between them has to come from the
    /// fields themselves.
    /// </summary>
    public string? RoleModelPath(uint roleId)
    {
        var (r, found) = ConfigDataMP.Getcharacter_roleData(roleId);
        return found ? r.m_resourcePath + r.m_resource : null;
    }

    /// <summary>
    /// Lazy like RoleDataRecords, with the same late exception; records whose flag is not exactly 1
    /// are skipped.
    /// </summary>
    public IEnumerable<string> FxNodeNames()
    {
        var table = ConfigDataMP.fx_nodeDatas ?? throw new ConfigTableUnavailableException("fx_nodeData");
        foreach (var kv in table.m_items)
            if (kv.Value.m_ifFxNode == 1) yield return kv.Key;
    }
}
