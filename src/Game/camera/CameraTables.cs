/*
 * Looks up camera presets, map rows, role rows and single settings, and turns a table that throws
 * or is null into null, 0 or an empty sequence. The table reads made here go through Safe, which
 * retries on each call but logs a given table only once. A row absent from a readable table gives
 * null with no log line. SpaceType catches its own exceptions and shares the set of reported
 * names.
 */
using Game.Config;
using Game.Core;

namespace Game.Cameras;

/// <summary>
/// The cameras' table lookups. A table that cannot be read gives no record and one logged line, so the camera
/// keeps running on its defaults.
/// </summary>
internal static class CameraTables
{
    /// <summary>
    /// Names are added and not removed, so a table that recovers and fails again stays silent.
    /// </summary>
    private static readonly HashSet<string> s_reported = new();

    public static cameraData_preSetCamera? Preset(uint id)
    {
        var table = Safe(() => ConfigDataMP.cameraData_preSetCameras, "cameraData_preSetCamera");
        if (table == null) return null;
        var (record, found) = table.GetcameraData_preSetCamera(id);
        return found ? record : null;
    }

    /// <summary>The map's row; without one, row 1 when asked to fall back.</summary>
    public static cameraData_dunCamera? DunCamera(uint mapId, bool fallBackToRowOne)
    {
        var table = Safe(() => ConfigDataMP.cameraData_dunCameras, "cameraData_dunCamera");
        if (table == null) return null;
        var (record, found) = table.GetcameraData_dunCamera(mapId);
        if (found) return record;
        // With the fallback, a map lacking a row gets row 1, or null when row 1 is absent too.
        if (!fallBackToRowOne) return null;
        (record, found) = table.GetcameraData_dunCamera(1);
        return found ? record : null;
    }

    public static IEnumerable<cameraData_dunCamera> DunCameras()
    {
        var table = Safe(() => ConfigDataMP.cameraData_dunCameras, "cameraData_dunCamera");
        return table?.m_items.Values ?? Enumerable.Empty<cameraData_dunCamera>();
    }

    public static character_roleData? RoleRecord(int id)
    {
        // Turned away before the cast, where -1 would become 4294967295.
        if (id <= 0) return null;
        var table = Safe(() => ConfigDataMP.character_roleDatas, "character_roleData");
        if (table == null) return null;
        var (record, found) = table.Getcharacter_roleData((uint)id);
        return found ? record : null;
    }

    /// <summary>
    /// A missing sheet reads like a stored 0, so a caller with its own default must test the
    /// result, as the close-up settings do with "&gt; 0".
    /// </summary>
    public static float ConstFloat(string key) => Safe(ConfigDataMP.Getconst_const, "const_const")?.GetfloatVal(key) ?? 0;

    public static int ConstInt(string key) => Safe(ConfigDataMP.Getconst_const, "const_const")?.GetintVal(key) ?? 0;

    public static uint ConstUint(string key) => Safe(ConfigDataMP.Getconst_const, "const_const")?.GetuintVal(key) ?? 0;

    public static float WorldFloat(string key) => Safe(ConfigDataMP.GetworldConfig_common, "worldConfig_common")?.GetfloatVal(key) ?? 0;

    /// <summary>The space's type; a map whose gameplay row cannot be read counts as no scene, logged once.</summary>
    public static Util.GameSceneType SpaceType(uint spaceNo)
    {
        try
        {
            return Util.MyUtils.GetSpaceType(spaceNo);
        }
        catch (Exception ex)
        {
            // One key serves all spaces: after the first failing space, another failing one is not
            // logged.
            if (s_reported.Add("gamePlay_gamePlay")) DebugZeph.LogError($"camera: the type of space {spaceNo} cannot be read ({ex.Message})");
            return Util.GameSceneType.ST_Not_In_Scene;
        }
    }

    /// <summary>
    /// The read comes as a delegate so that its exceptions are thrown inside the try.
    /// </summary>
    private static T? Safe<T>(Func<T?> read, string name) where T : class
    {
        T? table;
        try
        {
            table = read();
        }
        catch (Exception ex)
        {
            table = null;
            if (s_reported.Add(name)) DebugZeph.LogError($"camera: table {name} cannot be read ({ex.Message}); its defaults are used");
            return null;
        }
        if (table == null && s_reported.Add(name)) DebugZeph.LogWarning($"camera: table {name} is missing; its defaults are used");
        return table;
    }
}
