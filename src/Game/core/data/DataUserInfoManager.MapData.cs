/*
 * Keeps the player's map data: the path shown during auto-navigation, live and explored reiki
 * points, and the runes of each space. Paths go through AppendPath, which lets InsertPoints fill
 * long stretches before the points land in a list of CurMainMapNavData. Live reiki points are
 * grouped by world block: a region list replaces a block's points, while a single point only
 * updates a block already held. The two rune handlers run inside the Guarded wrapper given to them
 * in the constructor, so they refuse bad arguments by throwing.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Ravel;

namespace Game.Core;

// Map data: the auto-navigation path the map shows, live and explored reiki points, and the runes per space.
public sealed partial class DataUserInfoManager
{
    /// <summary>Side of a world block of live reiki points.</summary>
    public const int ReikiBlockSize = 128;

    /// <summary>The path the map shows while the player auto-navigates.</summary>
    public sealed class MainMapNavData
    {
        public bool m_passTelepoter;
        public Vector3 m_navTelPos1;
        public Vector3 m_navTelPos2;
        public Vector3 m_navDestPos;
        public bool m_navIsHalf;
        public bool m_enableSpecialShowForTelPoints = true;
        public List<Vector3> m_navShowWayPath = new();
        public int m_navTelShowWayPathStartIndex = -1;
        public int m_navTelShowWayPathEndIndex = -1;
        public List<Vector3> m_navAllWayPath = new();
    }

    public void AppendShowPath(List<Vector3> path, bool continuous) => AppendPath(path, CurMainMapNavData.m_navShowWayPath, continuous);

    public void AppendAllShowPath(List<Vector3> path) => AppendPath(path, CurMainMapNavData.m_navAllWayPath, true);

    /// <summary>Appends the path, with extra points at a fixed step on long straight stretches.</summary>
    public void AppendPath(List<Vector3>? path, List<Vector3>? showList, bool continuous)
    {
        if (path == null || showList == null)
        {
            Log.Error("player data: AppendPath without a path or a list to append to; ignored");
            return;
        }
        // Bridges the gap between the last point already in the list and the start of the new
        // path; without continuous the two stretches stay unjoined.
        if (continuous && showList.Count > 0 && path.Count > 0) InsertPoints(showList[^1], path[0], showList);
        for (int i = 0; i < path.Count - 1; i++)
        {
            showList.Add(path[i]);
            InsertPoints(path[i], path[i + 1], showList);
        }
        // The loop adds only the start of each leg, so the end of the last leg is added here.
        if (path.Count > 1) showList.Add(path[^1]);
    }

    /// <summary>
    /// Adds only points strictly between a and b; the caller adds the ends. Length is measured on
    /// the X/Z plane, but the height is interpolated too. With a step of 10, a leg of 35 gives n =
    /// 3 and two points, at one and two thirds; a leg of 15 or less gets none.
    /// </summary>
    private static void InsertPoints(Vector3 a, Vector3 b, List<Vector3> list)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float s = GlobalConst.FakePathPointInsertStep;
        int step = (int)s;
        // A step setting below 1 truncates to 0 and would divide by zero on the next line.
        if (d <= 1.5f * s || step <= 0) return;
        int n = (int)d / step;
        for (int i = 1; i < n; i++) list.Add(a + (b - a) * i / n);
    }

    /// <summary>
    /// Each region listed is a full replacement of its block, so points missing from posList
    /// disappear and a null posList empties the block. Blocks not listed keep their points.
    /// </summary>
    public void UpdateRealReikiPointData(List<REIKI_REGION>? regions)
    {
        if (regions == null) return;
        long now = KBEngineTime.GetServerRealTimeS();
        foreach (var region in regions)
        {
            if (region == null) continue;
            // The region's x and z are used directly as block indices, the same key the
            // single-point overload derives from a world position.
            var key = ((int)region.x, (int)region.z);
            if (realReikiPointDatas.TryGetValue(key, out var points)) points.Clear();
            else realReikiPointDatas[key] = points = new Dictionary<int, REIKI_POS_VAL>();
            foreach (var p in region.posList ?? [])
                if (p != null && p.timeout >= now) points[p.ID] = p;
        }
    }

    /// <summary>
    /// The message carries no position, so the block is found through the point's map entity. A
    /// point whose entity or block is unknown is dropped.
    /// </summary>
    public void UpdateRealReikiPointData(REIKI_POS_VAL? point)
    {
        if (point == null) return;
        var entity = MapEntityOrNull(1, point.ID);
        if (entity == null) return;
        // Floor, not a plain cast, keeps negative coordinates in the right block: X = -10 gives
        // -1, where truncation would give 0 and mix it with X = 10.
        var key = ((int)MathF.Floor(entity.Position.X / ReikiBlockSize), (int)MathF.Floor(entity.Position.Z / ReikiBlockSize));
        if (realReikiPointDatas.TryGetValue(key, out var points)) points[point.ID] = point;
    }

    // A map-entity file that is missing or unreadable must not break the server message that asked.
    internal static MapEntity? MapEntityOrNull(uint dungeonId, int id)
    {
        try
        {
            return ConfigDataMPMap.Instance.GetMapEntity(dungeonId, id);
        }
        catch (Exception ex)
        {
            Log.Error($"player data: map entity {id} of dungeon {dungeonId} cannot be read: {ex.Message}");
            return null;
        }
    }

    public void UpdateExploredReikiPoint(List<ushort>? ids, List<uint>? values)
    {
        // The lists are paired by index, so a difference in length rejects the whole update.
        // Accepted values are merged over those already held.
        if (ids == null || values == null || ids.Count != values.Count) return;
        for (int i = 0; i < ids.Count; i++) exploredReikiPoints[ids[i]] = values[i];
    }

    public void UpdateExploredReikiPoint(ushort id, uint value) => exploredReikiPoints[id] = value;

    public List<RUNE_VAL> GetRuneInfo(uint spaceNo) => runeInfoList.Where(r => r.spaceNo == spaceNo).ToList();

    public void AddNewRune(RUNE_VAL? rune)
    {
        if (rune != null) runeInfoList.Add(rune);
    }

    public void RemoveRune(int spaceId, int runeIndex)
    {
        // Runs backwards because RemoveAt shifts the later items down; every match is removed, not
        // just the first.
        for (int i = runeInfoList.Count - 1; i >= 0; i--)
            if (runeInfoList[i].spaceNo == (uint)spaceId && runeInfoList[i].runeIndex == runeIndex) runeInfoList.RemoveAt(i);
    }

    private void OnUpdateRuneIds(object[] args)
    {
        if (args.Length == 0) return;
        // Cleared before the argument is converted, so a null or unconvertible update leaves no
        // runes behind.
        runeInfoList.Clear();
        var info = args[0] switch
        {
            RUNE_INFO r => r,
            LuaTable t => t.Cast<RUNE_INFO>(),
            null => null,
            var other => throw new InvalidCastException($"a rune update needs a table, not {other.GetType().Name}"),
        };
        // Takes over the message's own list rather than copying it; later additions and removals
        // change that same list.
        if (info?.runes != null) runeInfoList = info.runes;
    }

    // The scripts send numbers or their text; anything that is no 32-bit integer is refused before any change.
    private void OnRemoveRuneIds(object[] args)
    {
        if (args.Length < 2) throw new ArgumentException("a rune removal needs a space number and a rune index");
        // Going through invariant text accepts 3, "3" and 3.0 alike, while 3.5 or nil throws.
        var space = int.Parse(Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        var index = int.Parse(Convert.ToString(args[1], CultureInfo.InvariantCulture) ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        RemoveRune(space, index);
    }
}
