using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Path queries on a 1024 × 1024-cell grid with seeded walls that have gaps: the engine's span search with
/// corners into a reused path, beside a textbook A* (grid array, eight neighbours, octile heuristic,
/// <see cref="PriorityQueue{TElement, TPriority}"/>, arrays made per query). Both take the same steps, so their
/// path costs must agree; the setup checks that.
/// </summary>
[MemoryDiagnoser]
public class NavPathBenchmarks
{
    public const int Side = 1024;
    private const int Queries = 200;
    private HeadlessHost? m_host;
    private bool[] m_open = Array.Empty<bool>();
    private readonly NavPath m_path = new();
    private (int From, int To)[] m_pairs = Array.Empty<(int, int)>();
    private (int From, int To) m_short;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        m_open = Grid(7);
        NavMesh.Add(ToNavData(m_open));
        var rng = new Random(3);
        m_pairs = new (int, int)[Queries];
        for (int i = 0; i < Queries; i++) m_pairs[i] = (RandomOpen(rng), RandomOpen(rng));
        while (true)
        {
            int a = RandomOpen(rng), b = a + rng.Next(-150, 150) + Side * rng.Next(-150, 150);
            if ((uint)b >= (uint)m_open.Length || !m_open[b]) continue;
            float cost = TextbookAStar(m_open, a, b);
            if (cost is < 190 or > 210) continue;
            m_short = (a, b);
            break;
        }
        for (int i = 0; i < Queries; i++)
        {
            NavMesh.FindPath(Center(m_pairs[i].From), Center(m_pairs[i].To), -1, m_path);
            float textbook = TextbookAStar(m_open, m_pairs[i].From, m_pairs[i].To);
            if (m_path.Status != NavPathStatus.Complete || MathF.Abs(m_path.Cost - textbook) > 1e-2f * MathF.Max(1, textbook))
                throw new InvalidOperationException($"query {i}: {m_path.Status} cost {m_path.Cost}, textbook {textbook}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    private int RandomOpen(Random rng)
    {
        while (true)
        {
            int i = rng.Next(Side * Side);
            if (m_open[i]) return i;
        }
    }

    private static Vector3 Center(int cell) => new(cell % Side + 0.5f, 0, cell / Side + 0.5f);

    /// <summary>Walls every 32 cells both ways, each with a gap of 4 cells at a seeded place in every stretch.</summary>
    internal static bool[] Grid(int seed)
    {
        var rng = new Random(seed);
        var open = new bool[Side * Side];
        Array.Fill(open, true);
        for (int w = 16; w < Side; w += 32)
        {
            for (int run = 0; run < Side; run += 64)
            {
                int gap = run + rng.Next(60);
                for (int i = run; i < Math.Min(Side, run + 64); i++)
                {
                    if (i >= gap && i < gap + 4) continue;
                    open[w + i * Side] = false; // a wall along z at x = w
                    if (rng.Next(3) == 0) open[i + w * Side] = false; // a broken wall along x at z = w
                }
            }
        }
        return open;
    }

    internal static NavMeshData ToNavData(bool[] open)
    {
        var start = new int[Side * Side + 1];
        int n = 0;
        for (int c = 0; c < Side * Side; c++)
        {
            start[c] = n;
            if (open[c]) n++;
        }
        start[^1] = n;
        var settings = NavBuildSettings.Default;
        settings.CellSize = 1;
        return new NavMeshData(1, 0.1f, Vector3.Zero, Side, Side, settings, start, new short[n], new byte[n]);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public float Textbook()
    {
        float sum = 0;
        foreach (var (from, to) in m_pairs) sum += TextbookAStar(m_open, from, to);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float EngineFindPath()
    {
        float sum = 0;
        foreach (var (from, to) in m_pairs)
        {
            NavMesh.FindPath(Center(from), Center(to), -1, m_path);
            sum += m_path.Cost;
        }
        return sum;
    }

    /// <summary>One query whose path is 190 to 210 cells long (the first such pair of the seeded draw).</summary>
    [Benchmark]
    public int ShortPath()
    {
        NavMesh.FindPath(Center(m_short.From), Center(m_short.To), -1, m_path);
        return m_path.CornerCount;
    }

    private static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    /// <summary>The textbook search: cost of a shortest path, or +∞.</summary>
    internal static float TextbookAStar(bool[] open, int from, int to)
    {
        const float sqrt2 = 1.41421356f;
        var g = new float[open.Length];
        Array.Fill(g, float.PositiveInfinity);
        var closed = new bool[open.Length];
        var parent = new int[open.Length];
        var queue = new PriorityQueue<int, float>();
        int tx = to % Side, tz = to / Side;
        g[from] = 0;
        queue.Enqueue(from, Octile(from % Side - tx, from / Side - tz));
        while (queue.TryDequeue(out int c, out _))
        {
            if (closed[c]) continue;
            closed[c] = true;
            if (c == to) return g[c];
            int x = c % Side, z = c / Side;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Dx[d], nz = z + Dz[d];
                if ((uint)nx >= Side || (uint)nz >= Side || !open[nx + nz * Side]) continue;
                if (d >= 4 && (!open[nx + z * Side] || !open[x + nz * Side])) continue; // no corner cutting
                int n = nx + nz * Side;
                float ng = g[c] + (d < 4 ? 1 : sqrt2);
                if (closed[n] || ng >= g[n]) continue;
                g[n] = ng;
                parent[n] = c;
                queue.Enqueue(n, ng + Octile(nx - tx, nz - tz));
            }
        }
        return float.PositiveInfinity;
    }

    private static float Octile(float dx, float dz)
    {
        dx = MathF.Abs(dx);
        dz = MathF.Abs(dz);
        return dx > dz ? dx - dz + 1.41421356f * dz : dz - dx + 1.41421356f * dx;
    }
}

/// <summary>A 128 × 512 × 128 rebuild over the generated world round the village, and its publish at the drain.</summary>
[MemoryDiagnoser]
public class NavBuildBenchmarks
{
    private HeadlessHost? m_host;
    private List<NavSource> m_sources = new();
    private Bounds m_box;
    private NavMeshData? m_built;
    private NavMeshHandle m_handle;

    [GlobalSetup]
    public void Setup()
    {
        var config = HeadlessHost.ForTests();
        config.IsPrimary = true;
        m_host = new HeadlessHost(config);
        // The generated world's own shapes (its ground, houses, rocks and bridge), round the village at (3800, 3800).
        var world = new ContentGen.World.WorldFamily();
        var files = new ContentGen.OutputSet();
        world.Generate(files);
        m_sources = ContentGen.Nav.NavFamily.Sources(world, files);
        m_box = new Bounds(new Vector3(3800, 0, 3800), new Vector3(128, 512, 128));
        m_built = NavBuilder.Build(m_sources, m_box, NavBuildSettings.Default);
        _ = m_built!.Search;
        m_handle = NavMesh.Add(m_built);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    /// <summary>What the worker does.</summary>
    [Benchmark]
    public NavMeshData? LocalRebuildOnWorker()
    {
        var data = NavBuilder.Build(m_sources, m_box, NavBuildSettings.Default);
        _ = data?.Search;
        return data;
    }

    /// <summary>What the drain does with a finished build.</summary>
    [Benchmark]
    public bool PublishAtDrain() => NavWorld.Current.Replace(m_handle, m_built!);
}
