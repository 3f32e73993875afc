/*
 * Gives the fixed "nothing found" answer to each config query: zero, null, false or an empty
 * sequence. It holds no state, so one shared Instance is enough. The sequences are empty where
 * ConfigDataMPUtilsConfig would throw for an unloaded table, so code run against this class does
 * not meet that exception.
 */
namespace Game.Util;

/// <summary>Config with no tables: every sheet key absent, every record missing (tools and tests).</summary>
public sealed class EmptyMyUtilsConfig : IMyUtilsConfig
{
    public static readonly EmptyMyUtilsConfig Instance = new();

    public int GetSheetInt(string sheet, string key) => 0;
    public uint GetSheetUint(string sheet, string key) => 0;
    public float GetSheetFloat(string sheet, string key) => 0;
    public string? GetSheetString(string sheet, string key) => null;
    public bool TryGetGamePlay(uint mapId, out GamePlayFields record) { record = default; return false; }
    public bool TryGetArea(uint areaId, out AreaFields record) { record = default; return false; }
    public bool HasRecord(string table, uint id) => false;
    public bool TryGetItemType(uint itemId, out int type, out int subType) { type = subType = 0; return false; }
    public bool TryGetMountNpcDistance(uint mountId, out float npcDistance) { npcDistance = 0; return false; }
    public IEnumerable<(uint key, uint charId, int sex)> RoleDataRecords() => [];
    public string? RoleModelPath(uint roleId) => null;
    public IEnumerable<string> FxNodeNames() => [];
}
