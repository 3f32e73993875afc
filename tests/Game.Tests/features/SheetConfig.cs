/*
 * Answers config lookups from an in-memory dictionary keyed by sheet and key, so a test decides
 * which values exist. Set fills it and returns the same object for chaining; the sheet getters
 * read it through Get, while the record lookups ignore it and report nothing found.
 */
using Game.Util;

namespace Game.Tests.Features;

/// <summary>Helper-library config with a few sheet keys set; everything else absent.</summary>
internal sealed class SheetConfig : IMyUtilsConfig
{
    public readonly Dictionary<(string sheet, string key), object> Values = new();

    public SheetConfig Set(string sheet, string key, object value)
    {
        Values[(sheet, key)] = value;
        return this;
    }

    /// <summary>
    /// The stored object must have exactly the asked type: an int 5 read through GetSheetUint fails
    /// the type test and gives 0, just as a missing key does.
    /// </summary>
    private T Get<T>(string sheet, string key, T fallback) => Values.TryGetValue((sheet, key), out var v) && v is T t ? t : fallback;

    public int GetSheetInt(string sheet, string key) => Get(sheet, key, 0);
    public uint GetSheetUint(string sheet, string key) => Get(sheet, key, 0u);
    public float GetSheetFloat(string sheet, string key) => Get(sheet, key, 0f);
    public string? GetSheetString(string sheet, string key) => Get<string?>(sheet, key, null);
    public bool TryGetGamePlay(uint mapId, out GamePlayFields record) { record = default; return false; }
    public bool TryGetArea(uint areaId, out AreaFields record) { record = default; return false; }
    public bool HasRecord(string table, uint id) => false;
    public bool TryGetItemType(uint itemId, out int type, out int subType) { type = subType = 0; return false; }
    public bool TryGetMountNpcDistance(uint mountId, out float npcDistance) { npcDistance = 0; return false; }
    public IEnumerable<(uint key, uint charId, int sex)> RoleDataRecords() => [];
    public string? RoleModelPath(uint roleId) => null;
    public IEnumerable<string> FxNodeNames() => [];
}
