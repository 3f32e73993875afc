using System.Numerics;

namespace Engine;

/// <summary>
/// One set of nav data: a grid of <see cref="SizeX"/> × <see cref="SizeZ"/> columns of <see cref="CellSize"/>,
/// each holding the walkable floors ("spans") over it, heights counted in <see cref="CellHeight"/> steps from
/// <see cref="Origin"/>. The spans of column (x, z) are <c>SpanStart[x + z·SizeX] .. SpanStart[… + 1]</c>. The
/// links between neighbouring spans are derived, never stored.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>The eight neighbour directions: the four sides first, then the diagonals.</summary>
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    internal readonly int[] m_links;
    internal readonly int[] m_column;
    private NavSearch? m_search;

    /// <summary>The search state of this set, made on first use (a worker build makes it before the publish).</summary>
    internal NavSearch Search => m_search ??= new NavSearch(this);

    public NavMeshData(float cellSize, float cellHeight, Vector3 origin, int sizeX, int sizeZ, NavBuildSettings agent,
        int[] spanStart, short[] spanY, byte[] spanArea)
    {
        if (sizeX <= 0 || sizeZ <= 0 || spanStart.Length != (long)sizeX * sizeZ + 1)
            throw new ArgumentException("the column index does not match the grid size");
        if (spanY.Length != spanArea.Length || spanStart[^1] != spanY.Length || spanStart[0] != 0)
            throw new ArgumentException("the span arrays do not match the column index");
        CellSize = cellSize;
        CellHeight = cellHeight;
        Origin = origin;
        SizeX = sizeX;
        SizeZ = sizeZ;
        agent.CellSize = cellSize;
        agent.CellHeight = cellHeight;
        Agent = agent;
        SpanStart = spanStart;
        SpanY = spanY;
        SpanArea = spanArea;
        m_column = new int[spanY.Length];
        for (int c = 0; c < sizeX * sizeZ; c++)
        {
            if (spanStart[c + 1] < spanStart[c]) throw new ArgumentException("the column starts fall");
            for (int s = spanStart[c]; s < spanStart[c + 1]; s++) m_column[s] = c;
        }
        m_links = BuildLinks();
    }

    public float CellSize { get; }
    public float CellHeight { get; }
    public Vector3 Origin { get; }
    public int SizeX { get; }
    public int SizeZ { get; }
    /// <summary>The agent the data was built for (radius, height, slope, climb).</summary>
    public NavBuildSettings Agent { get; }
    public int[] SpanStart { get; }
    public short[] SpanY { get; }
    public byte[] SpanArea { get; }

    public int SpanCount => SpanY.Length;

    /// <summary>The world box the grid covers in x and z, from the lowest to the highest span in y.</summary>
    public Bounds Bounds
    {
        get
        {
            int lo = 0, hi = 0;
            if (SpanY.Length > 0)
            {
                lo = int.MaxValue;
                hi = int.MinValue;
                foreach (var y in SpanY) { lo = Math.Min(lo, y); hi = Math.Max(hi, y); }
            }
            var min = Origin + new Vector3(0, lo * CellHeight, 0);
            var max = Origin + new Vector3(SizeX * CellSize, hi * CellHeight, SizeZ * CellSize);
            return Bounds.FromMinMax(min, max);
        }
    }

    internal float FloorY(int span) => Origin.Y + SpanY[span] * CellHeight;

    internal Vector3 SpanCenter(int span, int column) =>
        new(Origin.X + ((column % SizeX) + 0.5f) * CellSize, FloorY(span), Origin.Z + ((column / SizeX) + 0.5f) * CellSize);

    /// <summary>The neighbour of <paramref name="span"/> in direction <paramref name="dir"/>, or −1.</summary>
    internal int Link(int span, int dir) => m_links[span * 8 + dir];

    private int[] BuildLinks()
    {
        var links = new int[SpanY.Length * 8];
        Array.Fill(links, -1);
        int climb = Math.Max(0, (int)MathF.Floor(Agent.MaxClimb / CellHeight + 1e-4f));
        for (int z = 0; z < SizeZ; z++)
            for (int x = 0; x < SizeX; x++)
            {
                int c = x + z * SizeX;
                for (int s = SpanStart[c]; s < SpanStart[c + 1]; s++)
                {
                    for (int d = 0; d < 4; d++)
                    {
                        int nx = x + DirX[d], nz = z + DirZ[d];
                        if ((uint)nx >= (uint)SizeX || (uint)nz >= (uint)SizeZ) continue;
                        links[s * 8 + d] = StepTo(nx + nz * SizeX, SpanY[s], climb);
                    }
                }
            }
        // A diagonal step needs both side steps around it, so no path cuts a corner.
        for (int s = 0; s < SpanY.Length; s++)
        {
            for (int d = 4; d < 8; d++)
            {
                int a = links[s * 8 + DiagonalSideA(d)], b = links[s * 8 + DiagonalSideB(d)];
                if (a < 0 || b < 0) continue;
                int viaA = links[a * 8 + DiagonalSideB(d)], viaB = links[b * 8 + DiagonalSideA(d)];
                if (viaA >= 0 && viaA == viaB) links[s * 8 + d] = viaA;
            }
        }
        return links;
    }

    internal static int DiagonalSideA(int d) => d switch { 4 => 0, 5 => 2, 6 => 2, _ => 0 };
    internal static int DiagonalSideB(int d) => d switch { 4 => 1, 5 => 1, 6 => 3, _ => 3 };

    private int StepTo(int column, int y, int climb)
    {
        int best = -1, bestDy = int.MaxValue;
        for (int s = SpanStart[column]; s < SpanStart[column + 1]; s++)
        {
            int dy = Math.Abs(SpanY[s] - y);
            if (dy <= climb && dy < bestDy) { best = s; bestDy = dy; }
        }
        return best;
    }
}
