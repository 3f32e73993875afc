using System.Numerics;
using Engine;
using Game.Config;
using Game.Util;

namespace Game.Navigation;

/// <summary>
/// The open world's precomputed walkable grid: one bit per 4 × 4-unit cell of the 8192 × 8192 map, so a target
/// can be judged where neither chunks nor nav data are loaded.
/// </summary>
public sealed class OfflineMapDataManager
{
    public const string DataName = "offline_map_data.txt";
    public const string FileName = DataName;
    public const int MapSize = 8192;
    public const int DataSize = 2048;
    public const float DataScale = 0.25f;

    private static readonly Lazy<OfflineMapDataManager> s_instance = new(() => new OfflineMapDataManager());

    public static OfflineMapDataManager Instance => s_instance.Value;

    private List<uint>? m_datas;

    /// <summary>A completion flag for loaders; false until one sets it.</summary>
    public bool Inited { get; set; }

    /// <summary>The record last kept, if any.</summary>
    public WalkableData? Grid { get; private set; }

    /// <summary>
    /// Decodes the deciphered file bytes and keeps the grid. Empty or undecodable bytes throw (start-up stops at
    /// the data box); a nil document keeps the previous grid.
    /// </summary>
    public void InitData(byte[] bytes)
    {
        if (bytes is not { Length: > 0 }) throw new InvalidDataException($"the walkable grid {DataName} is empty");
        var record = ConfigSerializer.Deserialize<WalkableData>(bytes);
        if (record is null)
        {
            Log.Warning($"The walkable grid {DataName} holds no record; the previous grid is kept.");
            return;
        }
        SetWalkableData(record);
    }

    /// <summary>Keeps the words of an already decoded record; no record changes nothing.</summary>
    public void SetWalkableData(WalkableData? data)
    {
        if (data is null) return;
        Grid = data;
        m_datas = data.Data ?? new List<uint>();
    }

    public bool IsWalkable(Vector3 position) => IsWalkable(position.X, position.Z);

    /// <summary>
    /// The grid bit of the cell under (x, z). Outside the world square the answer is false: an unclamped index
    /// would read a cell of another row or, far enough below 0, fail.
    /// </summary>
    public bool IsWalkable(float x, float z)
    {
        if (m_datas is null || !(x >= 0 && x < MapSize && z >= 0 && z < MapSize)) return false;
        int cx = (int)(x * DataScale), cz = (int)(z * DataScale);
        return SimpleSerializer.GetValByBit(m_datas, cx + cz * DataSize);
    }
}
