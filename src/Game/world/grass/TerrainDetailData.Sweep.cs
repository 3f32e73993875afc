namespace Game.World;

// The sweep around the player: the fixed sweep order and show pattern, and hiding cells that fall out.
public sealed partial class TerrainDetailData
{
    /// <summary>The fixed order in which columns and rows are swept: a shuffle of 0..127 that spreads each slice over the tile.</summary>
    public static readonly int[] m_randomArray = MakePermutation();

    /// <summary>
    /// The fixed show pattern around the player at (50, 50): 0 at distance 50 and beyond; inside, 2 with probability
    /// min(1, (50 − r) / 40), else 1. Cells appear where it says 2, stay where it says 1 and go where it says 0.
    /// </summary>
    public static readonly int[,] m_showArray = MakeShowArray();

    /// <summary>Cells looked at by the last sweep step (one slice: 128 columns × 4 rows).</summary>
    public int CellsVisitedLastStep { get; private set; }

    public int LoopIndex => m_loopIndex;

    // The tables must be the same in every run and on every machine, so they come from our own integer generator.
    private static uint s_tableSeed;

    private static uint NextTableRandom()
    {
        s_tableSeed ^= s_tableSeed << 13;
        s_tableSeed ^= s_tableSeed >> 17;
        s_tableSeed ^= s_tableSeed << 5;
        return s_tableSeed;
    }

    private static int[] MakePermutation()
    {
        s_tableSeed = 0x9E3779B9u;
        var order = new int[m_gridCount];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = (int)(NextTableRandom() % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    private static int[,] MakeShowArray()
    {
        s_tableSeed = 0x2545F491u;
        var table = new int[m_showArrayLength, m_showArrayLength];
        for (int e = 0; e < m_showArrayLength; e++)
            for (int f = 0; f < m_showArrayLength; f++)
            {
                int de = e - 50, df = f - 50;
                int sq = de * de + df * df;
                if (sq >= 2500) continue;
                double r = Math.Sqrt(sq);
                double chance = Math.Min(1.0, (50 - r) / 40);
                double draw = (NextTableRandom() >> 8) / (double)(1 << 24);
                table[e, f] = draw < chance ? 2 : 1;
            }
        return table;
    }

    /// <summary>One sweep step: hides everything when grass is off or the player is far, else walks the next slice.</summary>
    public void UpdateDistance()
    {
        CellsVisitedLastStep = 0;
        if (m_target == null) return;
        var p = m_target.Position - Transform.Position;
        int px = (int)p.X, pz = (int)p.Z;
        if (m_forceHide || Math.Abs((long)px - 64) > 164 || Math.Abs((long)pz - 64) > 164)
        {
            HideAll();
            return;
        }
        m_loopIndex = (m_loopIndex + 1) % (m_gridCount / m_loopCountDelta);
        for (int i = 0; i < m_gridCount; i++)
        {
            int x = m_randomArray[i];
            for (int j = m_loopCountDelta * m_loopIndex; j < m_loopCountDelta * m_loopIndex + m_loopCountDelta; j++)
            {
                int z = m_randomArray[j];
                CellsVisitedLastStep++;
                var d = m_detailInfo[x, z];
                if (d == null) continue;
                int e = x - px + 50, f = z - pz + 50;
                bool outside = e < 0 || e >= m_showArrayLength || f < 0 || f >= m_showArrayLength;
                int v = outside ? 0 : m_showArray[e, f];
                if (m_showInfo[x, z])
                {
                    if (v == 0 && !m_forceShow) HideCell(d);
                }
                else if (v == 2 || m_forceShow)
                {
                    m_showInfo[x, z] = true;
                    d.Show = true;
                    Show(d);
                    m_hasShowInfo = true;
                }
            }
        }
    }

    private void HideCell(DetailInfo d)
    {
        m_showInfo[d.x, d.z] = false;
        d.Show = false;
        if (d.instance != null && d.instance.SelfActive) d.instance.Activate(false);
    }

    private void HideAll()
    {
        if (!m_hasShowInfo) return;
        for (int x = 0; x < m_gridCount; x++)
            for (int z = 0; z < m_gridCount; z++)
                if (m_showInfo[x, z] && m_detailInfo[x, z] is { } d) HideCell(d);
                else m_showInfo[x, z] = false;
        m_hasShowInfo = false;
    }
}
