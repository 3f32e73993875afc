using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.Features;

// Where a piece may stand on the base field, what it may rest on, and whether a placed piece may be taken away.
public sealed partial class DoraZaduBuildingManager
{
    public const int BaseFloorSideType = 100;
    private const float Epsilon = 0.001f;

    /// <summary>The first base-field config id and the instances per base-field config id.</summary>
    public uint BaseCompID { get; set; } = 27000001;
    public uint MaxSingleCount { get; set; } = 1000;

    /// <summary>The expansion level whose rectangles make the base field.</summary>
    public int BaseFloorLevel { get; set; }

    public float FieldMeasure { get; private set; }

    public List<BaseFloorInfo> BaseFloorInfoList { get; } = new();

    private readonly List<int> m_putSides = new();

    /// <summary>
    /// What the manager needs of a config row: sizes, types, put sides taken and offered, surface, height, template
    /// name and unlock level.
    /// </summary>
    public readonly record struct PieceShape(bool Found, int Type, int SubType, float SpaceX, float SpaceZ, int[]? Location, int[]? Prefabs, int Surface,
        float SpaceY = 0, string? ResName = null, int PlayerLevel = 0);

    /// <summary>The rows the manager reads; by default the building table; replaceable for a test.</summary>
    public static Func<uint, PieceShape> Shapes { get; set; } = DefaultShape;

    private static PieceShape DefaultShape(uint itemId)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetbuildingDoraZadu_field_building(itemId);
            // The put sides a piece offers to those resting on it are the table's templates column.
            return new PieceShape(found, row.m_Type, row.m_SubType, row.m_SpaceX, row.m_SpaceZ, row.m_Location, row.m_templates, row.m_Surface,
                row.m_SpaceY, row.m_ResName, row.m_playerLevel);
        }
        catch (ConfigTableUnavailableException)
        {
            return default;
        }
    }

    /// <summary>A building id's config id: a row id is its own, a base-field instance maps to its piece.</summary>
    public uint GetItemId(uint id)
    {
        if (Shapes(id).Found) return id;
        return MaxSingleCount == 0 ? BaseCompID : BaseCompID + id / MaxSingleCount;
    }

    public uint GetBaseFloorGId(uint itemId) => itemId < BaseCompID ? itemId : (itemId - BaseCompID) * MaxSingleCount;

    /// <summary>Rebuilds the base field from the expansion row of <see cref="BaseFloorLevel"/>; false on a malformed entry (the earlier ones stay).</summary>
    public bool RefreshBaseFloorInfo()
    {
        buildingDoraZadu_BuildingExpand? row;
        try
        {
            var (r, found) = ConfigDataMP.GetbuildingDoraZadu_BuildingExpand(BaseFloorLevel);
            row = found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            row = null;
        }
        if (row == null) return true;
        return RefreshBaseFloorInfo(row.m_FieldMeasure, row.m_RootFieldClient);
    }

    /// <summary>Rebuilds the base field from a measure and [centre x, centre z, size x, size z] entries.</summary>
    public bool RefreshBaseFloorInfo(int fieldMeasure, List<float[]>? entries)
    {
        BaseFloorInfoList.Clear();
        FieldMeasure = fieldMeasure;
        if (entries == null) return true;
        foreach (var e in entries)
        {
            if (e is not { Length: >= 4 } || !WholeSize(e[2], out float sx) || !WholeSize(e[3], out float sz))
            {
                Log.Error($"home: a base field entry of level {BaseFloorLevel} is not [x, z, width, depth] of whole sizes; the field stops there");
                return false;
            }
            BaseFloorInfoList.Add(new BaseFloorInfo { CenterPosition = new Vector3(e[0], 0, e[1]), Size = new Vector2(sx, sz) });
        }
        return true;
    }

    private static bool WholeSize(float v, out float size)
    {
        size = MathF.Round(v, MidpointRounding.ToEven);
        return float.IsFinite(size) && size >= 0 && size <= uint.MaxValue;
    }

    /// <summary>Where a piece of <paramref name="itemId"/> turned by <paramref name="angleY"/> may stand: its position, or the nearest legal one.</summary>
    public Vector3 GetLegalPos(Vector3 pos, float angleY, uint itemId)
    {
        var shape = Shapes(GetItemId(itemId));
        if (!shape.Found || BaseFloorInfoList.Count == 0 || !float.IsFinite(angleY)) return pos;
        float r = MathF.Round(MathF.Abs(angleY), MidpointRounding.ToEven) % 180;
        float fx = r == 0 ? shape.SpaceX : shape.SpaceZ, fz = r == 0 ? shape.SpaceZ : shape.SpaceX;
        BaseFloorInfo? nearest = null;
        float best = float.MaxValue;
        foreach (var f in BaseFloorInfoList)
        {
            float hx = (f.Size.X - fx) / 2, hz = (f.Size.Y - fz) / 2;
            float dx = MathF.Abs(pos.X - f.CenterPosition.X), dz = MathF.Abs(pos.Z - f.CenterPosition.Z);
            bool inX = dx <= hx, inZ = dz <= hz;
            if (inX && inZ) return pos;
            float excess = inX ? dz - hz : inZ ? dx - hx : MathF.Min(dx - hx, dz - hz);
            if (excess < best)
            {
                best = excess;
                nearest = f;
            }
        }
        var n = nearest!;
        float nhx = (n.Size.X - fx) / 2, nhz = (n.Size.Y - fz) / 2;
        if (MathF.Abs(pos.X - n.CenterPosition.X) > nhx) pos.X = pos.X > n.CenterPosition.X ? n.CenterPosition.X + nhx : n.CenterPosition.X - nhx;
        if (MathF.Abs(pos.Z - n.CenterPosition.Z) > nhz) pos.Z = pos.Z > n.CenterPosition.Z ? n.CenterPosition.Z + nhz : n.CenterPosition.Z - nhz;
        return pos;
    }

    /// <summary>The building root's world position, for positions given in world space.</summary>
    public Func<Vector3> BuildingRootPosition { get; set; } = static () => Vector3.Zero;

    /// <summary>True when the position lies outside every base field rectangle (edges count as inside).</summary>
    public bool IsOutOfEdge(Vector3 pos, bool isLocal)
    {
        if (!isLocal) pos -= BuildingRootPosition();
        foreach (var f in BaseFloorInfoList)
        {
            float hx = f.Size.X / 2, hz = f.Size.Y / 2;
            if (pos.X >= f.CenterPosition.X - hx && pos.X <= f.CenterPosition.X + hx && pos.Z >= f.CenterPosition.Z - hz && pos.Z <= f.CenterPosition.Z + hz)
                return false;
        }
        return true;
    }

    /// <summary>Whether a piece may rest on another: one of its put sides is offered by the support.</summary>
    public bool CanBuildingRely(uint buildingItemId, uint relyItemId)
    {
        var sides = Shapes(GetItemId(buildingItemId)).Location;
        var offered = Shapes(relyItemId).Prefabs;
        if (sides == null || offered == null) return false;
        foreach (var s in sides)
            if (Array.IndexOf(offered, s) >= 0) return true;
        return false;
    }

    /// <summary>The put sides of a config row, in the shared list the next call refills.</summary>
    public List<int> GetPutSides(uint itemId)
    {
        m_putSides.Clear();
        if (Shapes(itemId).Location is { } sides) m_putSides.AddRange(sides);
        return m_putSides;
    }

    /// <summary>
    /// Whether a placed building of the own home may be removed: nothing resting on it alone with a surface, and
    /// every structure resting on it held by two neighbours one width beside it. A neighbour whose object is not
    /// on screen yet counts as present, so the removal is refused rather than leaving a piece unsupported.
    /// </summary>
    public bool IsAbleRemove(SceneObject curBuilding)
    {
        uint.TryParse(curBuilding.Name, NumberStyles.None, CultureInfo.InvariantCulture, out uint id);
        if (!MyBuildingData.TryGetValue(id, out var record)) return true;
        float w = Shapes(GetItemId(id)).SpaceX;
        foreach (var d in record.beRelyList)
        {
            if (!MyBuildingData.TryGetValue(d, out var dep)) continue;
            var ds = Shapes(GetItemId(d));
            if (dep.relyList.Count == 1 && dep.relyList[0] == id)
            {
                if (ds.Surface == 1) return false;
                continue;
            }
            if (!(ds.Type == 1 && ds.SubType == 1 && ds.Surface != 0)) continue;
            int count = 0;
            bool settled = false;
            foreach (var s in dep.relyList)
            {
                var ss = Shapes(GetItemId(s));
                if (!(ss.Type == 1 && ss.SubType == 1)) { settled = true; break; }
                if (s == id || ss.Surface == 0) continue;
                if (!AllBuilding.TryGetValue(s, out var other) || !EngineObject.IsAlive(other))
                {
                    Log.Warning($"home: support {s} of {d} is not on screen yet; the removal of {id} is refused");
                    return false;
                }
                var a = curBuilding.Transform.LocalPosition;
                var b = other.Transform.LocalPosition;
                if (MathF.Abs(MathF.Abs(a.X - b.X) - w) <= Epsilon && MathF.Abs(a.Z - b.Z) <= Epsilon && MathF.Abs(a.Y - b.Y) <= Epsilon) count++;
                if (count > 1) { settled = true; break; }
            }
            if (!settled && count < 2) return false;
        }
        return true;
    }

    public static int CompareFloat(float x, float y) => x - y > Epsilon ? 1 : x - y < -Epsilon ? -1 : 0;

    public static int GetNumberNormalize(float number) => number >= 0 ? 1 : -1;
}
