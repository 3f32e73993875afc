/*
 * Applies one building's change to state shared with the rest of the manager: the records in
 * MyBuildingData, the objects in AllBuilding and the id groups in AllIDData. A support link is
 * held twice, in the resting piece's relyList and in the support's beRelyList, so placing and
 * removing both edit the neighbours' records too. A change that goes through ends in
 * UpdateBuildingIDData, which keeps the group in step.
 */
using System.Numerics;
using Engine;

namespace Game.Features;

// The own home's records as the scripts change them when the server confirms: placing, moving, removing and the
// id groups by config id, with both sides of the support links kept in step.
public sealed partial class DoraZaduBuildingManager
{
    /// <summary>
    /// Both id lists replace the held ones whole, so a null list cuts every link on that side.
    /// </summary>
    public void UpdateMyBuildingData(uint gId, List<int> position, ushort direction, List<uint>? dependentIDs, List<uint>? beDependentIDs)
    {
        if (position is not { Count: >= 3 })
        {
            Log.Error($"home: building {gId} came without [x, y, z]; its record is unchanged");
            return;
        }
        dependentIDs ??= [];
        beDependentIDs ??= [];
        if (!MyBuildingData.TryGetValue(gId, out var r)) r = new HomeBuildingData();
        // Worked out before the lists are replaced: old supports [4, 5] and new [5, 6] leave 4
        // here, so 4 loses gId from its beRelyList below while 6 gains it.
        var droppedSupports = r.relyList.Where(s => !dependentIDs.Contains(s)).ToList();
        var droppedDependants = r.beRelyList.Where(d => !beDependentIDs.Contains(d)).ToList();
        r.id = gId;
        r.itemId = GetItemId(gId);
        r.position = new Vector3(position[0], position[1], position[2]);
        r.rotation = direction;
        r.relyList = [.. dependentIDs];
        r.beRelyList = [.. beDependentIDs];
        MyBuildingData[gId] = r;
        foreach (var s in dependentIDs)
            if (MyBuildingData.TryGetValue(s, out var support) && !support.beRelyList.Contains(gId)) support.beRelyList.Add(gId);
        foreach (var d in beDependentIDs)
            if (MyBuildingData.TryGetValue(d, out var dep) && !dep.relyList.Contains(gId)) dep.relyList.Add(gId);
        foreach (var d in droppedDependants)
            if (MyBuildingData.TryGetValue(d, out var dep)) dep.relyList.Remove(gId);
        foreach (var s in droppedSupports)
            if (MyBuildingData.TryGetValue(s, out var support)) support.beRelyList.Remove(gId);
        UpdateBuildingIDData(gId, true);
    }

    public void RemoveBuildingData(uint gId)
    {
        if (AllBuilding.Remove(gId, out var o) && EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        if (MyBuildingData.Remove(gId, out var r))
        {
            foreach (var s in r.relyList)
                if (MyBuildingData.TryGetValue(s, out var support)) support.beRelyList.Remove(gId);
            foreach (var d in r.beRelyList)
                if (MyBuildingData.TryGetValue(d, out var dep)) dep.relyList.Remove(gId);
        }
        UpdateBuildingIDData(gId, false);
    }

    /// <summary>
    /// The key comes from the id alone, so no record is needed: with the default base id and 1000
    /// instances each, 3005 without a row of its own gives 27000001 + 3 = 27000004.
    /// </summary>
    public void UpdateBuildingIDData(uint gId, bool add)
    {
        uint key = GetItemId(gId);
        if (add)
        {
            if (!AllIDData.TryGetValue(key, out var group)) AllIDData[key] = group = new List<uint>();
            if (!group.Contains(gId)) group.Add(gId);
        }
        else if (AllIDData.TryGetValue(key, out var group)) group.Remove(gId);
    }
}
