/*
 * Implements the configuration that MyUtils reads with in-memory tables, which a test fills
 * through the public fields before it calls the code under test. The lookups read the tables at
 * call time, so entries added later are seen. A missing entry gives zero, null or false instead of
 * an exception.
 */
using Game.Util;

namespace Game.Tests.Util;

/// <summary>A small table of gameplay records and sheet values for the space queries.</summary>
internal sealed class FakeUtilsConfig : IMyUtilsConfig
{
    public readonly Dictionary<uint, GamePlayFields> GamePlay = new();
    public readonly Dictionary<uint, AreaFields> Areas = new();
    /// <summary>
    /// Values are boxed and the getters unbox them with an exact cast, so the stored type must
    /// match the getter: 5u for GetSheetUint, 5f for GetSheetFloat. An int read as a uint throws
    /// InvalidCastException.
    /// </summary>
    public readonly Dictionary<(string, string), object> Sheet = new();
    public readonly HashSet<(string, uint)> Records = new();
    public readonly Dictionary<uint, (int, int)> ItemTypes = new();

    public int GetSheetInt(string sheet, string key) => Sheet.TryGetValue((sheet, key), out var v) ? (int)v : 0;
    public uint GetSheetUint(string sheet, string key) => Sheet.TryGetValue((sheet, key), out var v) ? (uint)v : 0;
    public float GetSheetFloat(string sheet, string key) => Sheet.TryGetValue((sheet, key), out var v) ? (float)v : 0;
    public string? GetSheetString(string sheet, string key) => Sheet.TryGetValue((sheet, key), out var v) ? (string)v : null;
    public bool TryGetGamePlay(uint mapId, out GamePlayFields record) => GamePlay.TryGetValue(mapId, out record);
    public bool TryGetArea(uint areaId, out AreaFields record) => Areas.TryGetValue(areaId, out record);
    public bool HasRecord(string table, uint id) => Records.Contains((table, id));
    public readonly Dictionary<uint, float> MountNpcDistance = new();
    /// <summary>
    /// A list keeps insertion order and allows several records with the same charId and sex, which
    /// a first-match lookup needs.
    /// </summary>
    public readonly List<(uint key, uint charId, int sex)> RoleData = new();

    public bool TryGetMountNpcDistance(uint mountId, out float npcDistance) => MountNpcDistance.TryGetValue(mountId, out npcDistance);
    public IEnumerable<(uint key, uint charId, int sex)> RoleDataRecords() => RoleData;
    public readonly Dictionary<uint, string> RoleModels = new();
    public readonly List<string> FxNodes = new();
    public string? RoleModelPath(uint roleId) => RoleModels.GetValueOrDefault(roleId);
    public IEnumerable<string> FxNodeNames() => FxNodes;
    public bool TryGetItemType(uint itemId, out int type, out int subType)
    {
        // On a miss t is (0, 0), so both out values become zero.
        var found = ItemTypes.TryGetValue(itemId, out var t);
        (type, subType) = t;
        return found;
    }
}
