using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Features;
using Shape = Game.Features.DoraZaduBuildingManager.PieceShape;

namespace Benchmarks;

/// <summary>
/// A home of 500 pieces: the own home's delivery read into records with its support links (goal under 5 ms),
/// beside the raw fill of the same records from values already parsed; and the building screen's per-call
/// queries, a legal position with its clamp and the support and removal checks (goal a few µs, 0 B).
/// </summary>
[MemoryDiagnoser]
public class HomeBenchmarks
{
    private const int Pieces = 500;
    private const uint Floor = 101, Table = 201;
    private readonly DoraZaduBuildingManager m_home = new();
    private readonly Dictionary<uint, HomeBuildingData> m_staged = new();
    private Dictionary<string, object?> m_delivery = new();
    private (uint id, Vector3 pos, ushort rot, uint support)[] m_parsed = [];
    private HeadlessHost? m_host;
    private SceneObject m_floor = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(HeadlessHost.ForTests());
        // Made once, as the table's rows are: the queries read them in place.
        var floor = new Shape(true, 1, 1, 4, 4, [DoraZaduBuildingManager.BaseFloorSideType], [5], 1);
        var table = new Shape(true, 2, 1, 2, 1, [5], null, 0);
        DoraZaduBuildingManager.Shapes = id => id switch
        {
            Floor => floor,
            Table => table,
            _ => default,
        };
        m_home.RefreshBaseFloorInfo(4, [[0, 0, 32, 32], [24, 0, 16, 16]]);
        var comp = new Dictionary<string, object?>();
        var rely = new Dictionary<string, object?>();
        var beRely = new Dictionary<string, object?>();
        m_parsed = new (uint, Vector3, ushort, uint)[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            // Building ids of base-field instances, each resting on the one before it.
            uint id = (uint)(1000 + i);
            string key = id.ToString(CultureInfo.InvariantCulture);
            var pos = new Vector3(i % 32 * 8, i / 32 * 8, 16.5f);
            comp[key] = new List<object?> { new List<object?> { pos.X.ToString(CultureInfo.InvariantCulture), pos.Y.ToString(CultureInfo.InvariantCulture), "16.5" }, "90" };
            if (i > 0) rely[key] = new List<object?> { (id - 1).ToString(CultureInfo.InvariantCulture) };
            if (i < Pieces - 1) beRely[key] = new List<object?> { (id + 1).ToString(CultureInfo.InvariantCulture) };
            m_parsed[i] = (id, pos, 90, i > 0 ? id - 1 : 0);
        }
        m_delivery = new Dictionary<string, object?> { ["compInfo"] = comp, ["rely"] = rely, ["beRely"] = beRely };
        // A floor with a table resting on it alone, for the removal check.
        m_home.UpdateMyBuildingData(Floor, [0, 0, 0], 0, null, [Table]);
        m_home.UpdateMyBuildingData(Table, [0, 8, 0], 0, [Floor], null);
        m_floor = new SceneObject("101");
        m_home.AllBuilding[Floor] = m_floor;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    [Benchmark(Baseline = true)]
    public int RawRecords()
    {
        m_staged.Clear();
        foreach (var (id, pos, rot, support) in m_parsed)
        {
            var r = new HomeBuildingData { id = id, itemId = m_home.GetItemId(id), position = pos, rotation = rot };
            if (support != 0) r.relyList.Add(support);
            m_staged[id] = r;
        }
        return m_staged.Count;
    }

    [Benchmark]
    public int ReadDelivery()
    {
        m_staged.Clear();
        m_home.TryReadHomeData(DoraZaduBuildingManager.MyHomeBuildingInfo, m_delivery, m_staged, out _);
        return m_staged.Count;
    }

    [Benchmark]
    public float GetLegalPosClamped() => m_home.GetLegalPos(new Vector3(30, 0, 3), 90, Table).X;

    [Benchmark]
    public bool CanBuildingRely() => m_home.CanBuildingRely(Table, Floor);

    [Benchmark]
    public bool IsAbleRemove() => m_home.IsAbleRemove(m_floor);
}
