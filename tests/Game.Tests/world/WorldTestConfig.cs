/*
 * Answers area and constant lookups from two dictionaries that a test fills beforehand.
 */
using Game.World;

namespace Game.Tests.World;

/// <summary>Area rows and settings given by a test.</summary>
public sealed class WorldTestConfig : IAreaConfig
{
    public Dictionary<int, (int areaCtrl, uint wayPointId)> Areas { get; } = new();
    public Dictionary<string, int> ConstInts { get; } = new();

    public bool TryGetArea(int areaId, out int areaCtrl, out uint wayPointId)
    {
        // On a miss row is the default tuple, so both out values become 0 and only the result
        // tells.
        var found = Areas.TryGetValue(areaId, out var row);
        (areaCtrl, wayPointId) = row;
        return found;
    }

    public bool TryGetConstInt(string key, out int value) => ConstInts.TryGetValue(key, out value);
}
