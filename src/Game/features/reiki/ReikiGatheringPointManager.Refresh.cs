/*
 * Works out which road marks, decoys and newbie-map objects the player's chunk and space call for.
 * The event handlers at the end start the refreshes. Each chunk refresh first moves unwanted
 * objects from their dictionary to a removal queue, then rebuilds the wanted-id flags and the add
 * queue from reikiPointConfig. Loads end later, and the exist flags set here decide then whether
 * the result is kept. The newbie point and its mark use single fields and flags instead of queues.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Features;

// The refreshes of the wanted decoys and road marks, the newbie point, and the events that run them.
public sealed partial class ReikiGatheringPointManager
{
    /// <summary>
    /// Scratch for one refresh: removals are collected here first, because taking a mark out of its
    /// list while foreach walks that list would throw.
    /// </summary>
    private readonly Dictionary<(int x, int z), List<SceneObject>> m_markRemoval = new();
    private readonly Dictionary<(int x, int z), List<ViewReikiPoint>> m_pointRemoval = new();

    /// <summary>
    /// A rented list is not cleared here, so only empty lists may be pushed back.
    /// </summary>
    private List<ViewReikiPoint> RentPointList() => m_pointLists.Count > 0 ? m_pointLists.Pop() : new List<ViewReikiPoint>();

    private List<SceneObject> RentMarkList() => m_markLists.Count > 0 ? m_markLists.Pop() : new List<SceneObject>();

    /// <summary>
    /// A square window with its edges included: with cx = 5 and r = 1, chunks 4 to 6 are inside and
    /// 7 is outside.
    /// </summary>
    private static bool InWindow(int cx, int cz, (int x, int z) k, int r) => Math.Abs(cx - k.x) <= r && Math.Abs(cz - k.z) <= r;

    /// <summary>
    /// A failure to read the rule counts as locked, so a refresh takes the points away instead of
    /// breaking off.
    /// </summary>
    private static bool Unlocked()
    {
        try
        {
            return MyUtils.IsReikiPointUnlocked();
        }
        catch (Exception ex)
        {
            Log.Error($"spirit points: the unlock rule cannot be read ({ex.Message}); the points stay locked");
            return false;
        }
    }

    /// <summary>
    /// Marks stand on real points, and only while hawk-eye is on in an unlocked world-line space.
    /// Without a player entity nothing changes, whereas RefreshCamouflagePoints clears its decoys
    /// in that case.
    /// </summary>
    private void RefreshRoadMark()
    {
        var player = PlayerEntity;
        if (player == null) return;
        bool show = IsHawkeyeOn && MyUtils.SpaceInWorldLine(player.spaceNo) && Unlocked();
        m_markRemoval.Clear();
        foreach (var (k, marks) in roadMarks)
        {
            List<SceneObject>? gone = null;
            bool inside = show && InWindow(curX, curZ, k, range);
            foreach (var mark in marks)
            {
                // The mark's name is its point id, written by OnRoadMarkLoaded. A mark whose name
                // no longer parses, or whose point has stopped being real, is removed.
                bool keep = inside && IsAlive(mark)
                    && int.TryParse(mark.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) && IsReal(k.x, k.z, id);
                if (keep) continue;
                (gone ??= RentMarkList()).Add(mark);
            }
            if (gone != null) m_markRemoval[k] = gone;
        }
        foreach (var (k, gone) in m_markRemoval)
        {
            var list = roadMarks[k];
            foreach (var mark in gone)
            {
                // The mark leaves its chunk's list at once; the object itself waits in the queue.
                removeRoadMarkQueue.Enqueue(mark);
                list.Remove(mark);
            }
            // An emptied list must go together with its key, since the pass below takes a chunk's
            // key as a sign that its marks are there and queues nothing for it.
            if (list.Count == 0)
            {
                roadMarks.Remove(k);
                m_markLists.Push(list);
            }
            gone.Clear();
            m_markLists.Push(gone);
        }
        m_markRemoval.Clear();
        // The wanted set is rebuilt from nothing. A load still running whose id does not come back
        // is queued for removal when it ends.
        roadMarkExistFlag.Clear();
        addroadMarkQueue.Clear();
        if (!show) return;
        for (int x = curX - range; x <= curX + range; x++)
            for (int z = curZ - range; z <= curZ + range; z++)
            {
                if (!reikiPointConfig.TryGetValue((x, z), out var points)) continue;
                foreach (var p in points)
                {
                    if (!IsReal(x, z, p.id)) continue;
                    // Flagged even if the mark stands or is loading, because OnRoadMarkLoaded
                    // keeps a copy only while its id is in this set.
                    roadMarkExistFlag[p.id] = true;
                    if (!roadMarks.ContainsKey((x, z)) && !roadMarkLoadFlag.ContainsKey(p.id)) addroadMarkQueue.Enqueue(p);
                }
            }
    }

    /// <summary>
    /// The counterpart of RefreshRoadMark: decoys fill the configured points that are not real,
    /// within their own range and regardless of hawk-eye. A missing player counts as "show
    /// nothing", so all listed decoys are queued for removal.
    /// </summary>
    private void RefreshCamouflagePoints()
    {
        var player = PlayerEntity;
        bool show = player != null && MyUtils.SpaceInWorldLine(player.spaceNo) && Unlocked();
        m_pointRemoval.Clear();
        foreach (var (k, views) in camouflagePoints)
        {
            List<ViewReikiPoint>? gone = null;
            bool inside = show && InWindow(curX, curZ, k, camouflagePointRange);
            foreach (var view in views)
            {
                // A decoy goes when its point has become real. One without point data cannot be
                // checked for that and stays while it is alive and in the window.
                bool keep = inside && IsAlive(view) && !(view.PointData is { } d && IsReal(k.x, k.z, d.id));
                if (keep) continue;
                (gone ??= RentPointList()).Add(view);
            }
            if (gone != null) m_pointRemoval[k] = gone;
        }
        foreach (var (k, gone) in m_pointRemoval)
        {
            var list = camouflagePoints[k];
            foreach (var view in gone)
            {
                removeCamouflagePointQueue.Enqueue(view);
                list.Remove(view);
            }
            // As with the marks, a key left with an empty list would keep this chunk from getting
            // decoys again.
            if (list.Count == 0)
            {
                camouflagePoints.Remove(k);
                m_pointLists.Push(list);
            }
            gone.Clear();
            m_pointLists.Push(gone);
        }
        m_pointRemoval.Clear();
        camouflagePointExistFlag.Clear();
        addCamouflagePointQueue.Clear();
        if (!show) return;
        for (int x = curX - camouflagePointRange; x <= curX + camouflagePointRange; x++)
            for (int z = curZ - camouflagePointRange; z <= curZ + camouflagePointRange; z++)
            {
                if (!reikiPointConfig.TryGetValue((x, z), out var points)) continue;
                foreach (var p in points)
                {
                    if (IsReal(x, z, p.id)) continue;
                    camouflagePointExistFlag[p.id] = true;
                    if (!camouflagePoints.ContainsKey((x, z)) && !camouflagePointLoadFlag.ContainsKey(p.id)) addCamouflagePointQueue.Enqueue(p);
                }
            }
    }

    /// <summary>
    /// Keeps one point while the player is in the newbie map. It is spawned and removed directly,
    /// without the chunk queues.
    /// </summary>
    private void RefreshXsReikiPoint()
    {
        var player = PlayerEntity;
        if (player == null) return;
        if (InNewbieMap(player.spaceNo))
        {
            xsReikiPointExistFlag = true;
            if ((xsReikiPoint == null || !IsAlive(xsReikiPoint)) && !xsReikiPointLoadFlag && xsReikiPointConfig != null)
            {
                // Raised before the call, because a missing model path clears it again inside
                // AddCamouflagePoint; raised afterwards, it would stay set and block later tries.
                xsReikiPointLoadFlag = true;
                AddCamouflagePoint(xsReikiPointConfig, true);
            }
            return;
        }
        // A spawn still running finds this flag down when it ends and removes its object.
        xsReikiPointExistFlag = false;
        if (xsReikiPoint != null && IsAlive(xsReikiPoint)) RemovePoint(xsReikiPoint);
        xsReikiPoint = null;
    }

    /// <summary>
    /// Follows RefreshXsReikiPoint, but also needs hawk-eye, so switching that off destroys the
    /// mark.
    /// </summary>
    private void RefreshXsRoadMark()
    {
        var player = PlayerEntity;
        if (player == null) return;
        if (IsHawkeyeOn && InNewbieMap(player.spaceNo))
        {
            xsRoadMarkExistFlag = true;
            if ((xsRoadMark == null || !IsAlive(xsRoadMark)) && !xsRoadMarkLoadFlag && xsReikiPointConfig != null)
            {
                // Set first for the same reason as the point's flag: MarkFailed may clear it
                // before AddRoadMark returns.
                xsRoadMarkLoadFlag = true;
                AddRoadMark(xsReikiPointConfig, true);
            }
            return;
        }
        xsRoadMarkExistFlag = false;
        if (xsRoadMark != null && IsAlive(xsRoadMark)) DestroyMark(xsRoadMark);
        xsRoadMark = null;
    }

    /// <summary>
    /// A space rule that cannot be parsed counts as "not the newbie map"; other exceptions pass
    /// through.
    /// </summary>
    private static bool InNewbieMap(uint spaceNo)
    {
        try
        {
            return MyUtils.SpaceInXsReikiPoint(spaceNo);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    private void OnRealPosUpdate(object[] args)
    {
        RefreshRoadMark();
        RefreshCamouflagePoints();
    }

    /// <summary>
    /// Decoys do not depend on hawk-eye, so only the marks are refreshed.
    /// </summary>
    private void OnHawkeyeChange(object[] args)
    {
        RefreshRoadMark();
        RefreshXsRoadMark();
    }

    /// <summary>
    /// The refreshes come first, so the flags and queues are up to date when the event goes out.
    /// </summary>
    private void Unlock()
    {
        RefreshRoadMark();
        RefreshCamouflagePoints();
        SendEvent(EventDef.EVENT_REIKI_SYSTEM_UNLOCK, []);
    }

    /// <summary>
    /// Null without a row or without the table; the default UnlockLimits turns that into (0, 0),
    /// which both handlers below read as no limit to watch.
    /// </summary>
    private static Config.uiConfig_uiVisible? UnlockRow()
    {
        try
        {
            var (row, found) = Config.ConfigDataMP.GetuiConfig_uiVisible(MyUtils.Config.GetSheetUint("plunder_set", "xsLingqiPoint_condition"));
            return found ? row : null;
        }
        catch (Config.ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>The unlock rule's task and level limit; replaceable for tests.</summary>
    public static Func<(uint task, int level)> UnlockLimits { get; set; } = static () => UnlockRow() is { } r ? (r.m_missionID, (int)r.m_lvLimit) : (0, 0);

    private void OnTaskUpdate(object[] args)
    {
        uint task = UnlockLimits().task;
        if (task == 0 || args is not { Length: > 0 }) return;
        if (!TryTask(args[0], out uint taskId, out int stat)) return;
        if (taskId == task && stat == 4) Unlock();
    }

    // A task record comes from the scripts as their table or as the record itself.
    private static bool TryTask(object? arg, out uint taskId, out int stat)
    {
        // The outputs count only when the result is true, as a failed conversion of stat leaves
        // taskId already set. A null field converts to 0 instead of failing.
        taskId = 0;
        stat = 0;
        switch (arg)
        {
            case TASK_CLIENT_VAL v:
                taskId = v.taskId;
                stat = v.stat;
                return true;
            case Ravel.LuaTable t:
                try
                {
                    taskId = Convert.ToUInt32(t.Get<object>("taskId"), CultureInfo.InvariantCulture);
                    stat = Convert.ToInt32(t.Get<object>("stat"), CultureInfo.InvariantCulture);
                    return true;
                }
                catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or Ravel.LuaException)
                {
                    Log.Warning($"spirit points: a task update that is not a task record is ignored ({ex.Message})");
                    return false;
                }
            default:
                return false;
        }
    }

    /// <summary>
    /// Unlocks only on the step across the limit. With a limit of 20, going from 18 to 22 unlocks,
    /// while 20 to 21 does nothing because the previous level had already reached it.
    /// </summary>
    private void OnLevelChange(object[] args)
    {
        int limit = UnlockLimits().level;
        if (limit == 0 || args is not { Length: >= 2 }) return;
        if (args[0] is not ViewEntity view) return;
        // Going through text accepts the previous level as a number or a string; null or a
        // fraction does not parse and ends the handler.
        if (!int.TryParse(Convert.ToString(args[1], CultureInfo.InvariantCulture), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int previous)) return;
        if (previous < limit && view.Level >= limit) Unlock();
    }

    private void OnInitScene(object[] args)
    {
        var player = PlayerEntity;
        // Within the world line the decoys are kept. A missing player counts as having left.
        if (player != null && MyUtils.SpaceInWorldLine(player.spaceNo)) return;
        // Outside the world line this refresh wants nothing, so it moves every listed decoy into
        // the removal queue, which is then emptied on the spot.
        if (camouflagePoints.Count > 0) RefreshCamouflagePoints();
        // Leaving the world map lets every decoy go, the switched-off ones too.
        for (int n = removeCamouflagePointQueue.Count; n > 0; n--) RemovePoint(removeCamouflagePointQueue.Dequeue());
        DropIdleDecoys();
        if (xsReikiPoint != null && IsAlive(xsReikiPoint)) RemovePoint(xsReikiPoint);
        xsReikiPoint = null;
    }

    /// <summary>
    /// OnInitScene has dropped the old newbie point, so this spawns a new one if the new space is
    /// the newbie map.
    /// </summary>
    private void OnInitSceneFinish(object[] args)
    {
        RefreshXsReikiPoint();
        RefreshXsRoadMark();
    }
}
