using System.Numerics;
using Game.Net;
using Game.Util;

namespace Game.World;

/// <summary>
/// One loaded set of areas with its index by 128-unit ground cells, so a query tests only the outlines that may
/// touch the position's cell. Owned by value by each manager that needs areas of its own.
/// </summary>
public sealed class AreaProxy
{
    public const float CellSize = 128f;

    // An outline whose cell rectangle is larger than this is not indexed: one bad coordinate would otherwise
    // make the index walk billions of cells.
    private const long MaxCellsPerArea = 1 << 16;

    public int DefaultAreaId = -1;
    public string m_areaDataPath = "";
    public AreaData? areaData;
    public readonly Dictionary<string, Dictionary<(int x, int z), List<int>>> areaDic = new(new CustomOrdinalStringComparer());

    /// <summary>Loads the asset at the data path and indexes it; a path without area data leaves the proxy as it was.</summary>
    public void Init()
    {
        var data = AreaData.Load(m_areaDataPath);
        if (data == null) return;
        Init(data);
    }

    /// <summary>Indexes the given data (what <see cref="Init()"/> does once the asset is read).</summary>
    public void Init(AreaData data)
    {
        areaData = data;
        areaDic.Clear();
        for (int i = 0; i < data.areas.Count; i++)
        {
            var area = data.areas[i];
            if (area.polygon.Count == 0) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = -float.MaxValue, maxY = -float.MaxValue;
            foreach (var p in area.polygon)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
            // Floor like the lookup does, so the cells just below 0 are indexed too.
            if (!TryCell(minX, out int xMin) || !TryCell(maxX, out int xMax) || !TryCell(minY, out int yMin) || !TryCell(maxY, out int yMax)
                || ((long)xMax - xMin + 1) * ((long)yMax - yMin + 1) > MaxCellsPerArea)
            {
                Dbg.ERROR_MSG("AreaProxy::Init: area " + area.id + " of " + area.sceneName + " spans too far to index; skipped");
                continue;
            }
            for (int cx = xMin; cx <= xMax; cx++)
            {
                for (int cz = yMin; cz <= yMax; cz++)
                {
                    if (!Touches(area, cx, cz)) continue;
                    if (!areaDic.TryGetValue(area.sceneName, out var cells)) areaDic[area.sceneName] = cells = new();
                    if (!cells.TryGetValue((cx, cz), out var list)) cells[(cx, cz)] = list = new();
                    list.Add(i);
                }
            }
        }
    }

    public void DeInit()
    {
        areaData = null;
        areaDic.Clear();
    }

    public int GetAreaId(Vector3 pos, string? sceneName)
    {
        if (areaData == null || sceneName == null || !areaDic.TryGetValue(sceneName, out var cells)) return DefaultAreaId;
        if (!TryCell(pos.X, out int cx) || !TryCell(pos.Z, out int cz) || !cells.TryGetValue((cx, cz), out var list)) return DefaultAreaId;
        foreach (var i in list)
            if (areaData.areas[i].IsContains(pos)) return areaData.areas[i].id;
        return DefaultAreaId;
    }

    public bool IsInArea(Vector3 pos, string? sceneName) => GetAreaId(pos, sceneName) != DefaultAreaId;

    /// <summary>The points of every area whose id is listed, once per listing, in area order.</summary>
    public List<Vector2> GetPoints(IEnumerable<int>? areaIds)
    {
        var result = new List<Vector2>();
        if (areaData == null || areaIds == null) return result;
        var ids = areaIds as IList<int> ?? areaIds.ToList();
        foreach (var area in areaData.areas)
            foreach (var id in ids)
                if (id == area.id) result.AddRange(area.polygon);
        return result;
    }

    private static bool TryCell(float v, out int cell)
    {
        double c = Math.Floor(v / (double)CellSize);
        cell = c >= int.MinValue && c <= int.MaxValue ? (int)c : 0;
        return double.IsFinite(c) && c >= int.MinValue && c <= int.MaxValue;
    }

    // The outline touches the closed cell when a cell corner is inside it, one of its vertices is inside the
    // cell, or one of its edges crosses a cell edge (an outline passing through without either).
    private static bool Touches(AreaData.AreaInfo area, int cx, int cz)
    {
        float x0 = cx * CellSize, z0 = cz * CellSize, x1 = x0 + CellSize, z1 = z0 + CellSize;
        if (area.IsContains(new Vector2(x0, z0)) || area.IsContains(new Vector2(x1, z1))
            || area.IsContains(new Vector2(x0, z1)) || area.IsContains(new Vector2(x1, z0)))
            return true;
        var pts = area.polygon;
        foreach (var p in pts)
            if (p.Y >= z0 && p.Y <= z1 && p.X >= x0 && p.X <= x1) return true;
        var c00 = new Vector2(x0, z0); var c10 = new Vector2(x1, z0); var c11 = new Vector2(x1, z1); var c01 = new Vector2(x0, z1);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            if (SegmentsCross(a, b, c00, c10) || SegmentsCross(a, b, c10, c11) || SegmentsCross(a, b, c11, c01) || SegmentsCross(a, b, c01, c00))
                return true;
        }
        return false;
    }

    private static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        double d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) => ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
}
