namespace Game.Util;

/// <summary>
/// The few config lookups the helper library makes: settings-sheet values by sheet and key name, and the
/// fields it reads of the gameplay-mode and area records. The access point of the config tables answers
/// them; tests give their own tables.
/// </summary>
public interface IMyUtilsConfig
{
    int GetSheetInt(string sheet, string key);
    uint GetSheetUint(string sheet, string key);
    float GetSheetFloat(string sheet, string key);
    string? GetSheetString(string sheet, string key);

    /// <summary>The `gamePlay_gamePlay` record of a map; false (and the empty record) when there is none.</summary>
    bool TryGetGamePlay(uint mapId, out GamePlayFields record);

    /// <summary>The `worldConfig_Area` record of an area; false when there is none.</summary>
    bool TryGetArea(uint areaId, out AreaFields record);

    /// <summary>Whether the keyed table (by its record class name, e.g. "gearBase_gearBase") has the id.</summary>
    bool HasRecord(string table, uint id);

    /// <summary>`m_type` and `m_subType` of the `itemData_itemData` record; false when there is none.</summary>
    bool TryGetItemType(uint itemId, out int type, out int subType);

    /// <summary>`m_npcDistance` of the `mounts_mounts` record of a mount; false when there is none.</summary>
    bool TryGetMountNpcDistance(uint mountId, out float npcDistance);

    /// <summary>Key, `m_charID` and `m_sex` of every `character_roleData` record, in table order.</summary>
    IEnumerable<(uint key, uint charId, int sex)> RoleDataRecords();

    /// <summary>`m_resourcePath` followed by `m_resource` of the `character_roleData` record of a role id; null when there is none.</summary>
    string? RoleModelPath(uint roleId);

    /// <summary>The keys of the `fx_nodeData` records whose `m_ifFxNode` is 1, in table order.</summary>
    IEnumerable<string> FxNodeNames();
}

/// <summary>The fields of a `gamePlay_gamePlay` record that the space queries read.</summary>
public readonly record struct GamePlayFields(
    int m_type, int m_subType, int m_activityTag,
    int m_ifActivityGoto, int m_ifMatchBattle, int m_ifCrossSceneRouting, int m_ifEnterDun,
    int m_ifGotoInnerWorld, int m_ifGotoOtherInnerWorld, int m_ifGotoGuild, int m_ifGotoEnemyGuild);

/// <summary>The fields of a `worldConfig_Area` record that the area rules read.</summary>
public readonly record struct AreaFields(int m_ifRide, int m_ifFly);
