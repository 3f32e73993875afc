/*
 * Looks up area rows and integer constants in the config tables for the area rules, reporting a
 * miss as false with zeroed outputs.
 */
using Game.Config;
using Game.Net;

namespace Game.World;

/// <summary>The area rules' config, answered by the config tables; a table that failed to load answers "absent".</summary>
public sealed class ConfigDataMPAreaConfig : IAreaConfig
{
    public bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId)
    {
        areaCtrl = 0;
        wayPointId = 0;
        // Checked before the cast, since -1 would otherwise wrap to 4294967295 and be looked up as
        // a real id.
        if (areaId < 0) return false;
        try
        {
            var (r, found) = ConfigDataMP.GetworldConfig_Area((uint)areaId);
            if (!found) return false;
            (areaCtrl, wayPointId) = (r.m_areaCtrl, r.m_wayPointID);
            return true;
        }
        catch (ConfigTableUnavailableException e)
        {
            Dbg.ERROR_MSG("ConfigDataMPAreaConfig::TryGetArea: " + e.Message);
            return false;
        }
    }

    public bool TryGetConstInt(string key, out int value)
    {
        // Set first because a null sheet skips TryGetValue, which would leave the out parameter
        // unassigned.
        value = 0;
        return ConfigDataMP.Getconst_const() is { } sheet && sheet.const_const_ints.TryGetValue(key, out value);
    }
}
