namespace Game.World;

/// <summary>The config the area rules read: the `worldConfig_Area` rows and the `const_const` int settings.</summary>
public interface IAreaConfig
{
    /// <summary>`m_areaCtrl` and `m_wayPointID` of the area's row; false when the table has no such row.</summary>
    bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId);

    /// <summary>The `const_const` int setting of a key; false when the sheet has none.</summary>
    bool TryGetConstInt(string key, out int value);
}
