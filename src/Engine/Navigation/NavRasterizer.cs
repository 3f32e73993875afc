/*
 * Turns source shapes into the walkable floors of one nav data set. Run first rasterises each
 * source into per-column lists of solid spans, then Floors keeps the walkable tops with enough
 * headroom, and Erode drops those too near an edge. Meshes, height fields and solid shapes all end
 * up as triangles, which are clipped to the grid cell by cell; solid shapes are gathered in a side
 * table before they join the columns. The columns and the scratch buffers are instance state that
 * Run does not reset, so an instance serves one build and one thread at a time.
 */
using System.Numerics;

namespace Engine;

/// <summary>The steps of one build, on whichever thread runs it; touches no engine object.</summary>
internal sealed class NavRasterizer
{
    private struct Solid
    {
        /// <summary>
        /// Bottom and top in whole cell heights above the origin, clamped to 0..m_sizeY, with Lo ≤
        /// Hi.
        /// </summary>
        public int Lo, Hi;
        public byte Flag; // area + 1 when the top is walkable, else 0
    }

    private readonly NavBuildSettings m_s;
    private readonly Vector3 m_origin;
    private readonly int m_sizeX, m_sizeZ, m_sizeY;
    /// <summary>
    /// Indexed by x + z * m_sizeX and null until a span lands there. Each list runs from low to
    /// high, and each Hi is strictly below the next Lo; Floors relies on this to read the ceiling
    /// from the next entry.
    /// </summary>
    private readonly List<Solid>?[] m_columns;
    private readonly float m_walkableNormalY;
    private readonly int m_climb, m_height;
    private Dictionary<int, Solid>? m_volume; // set while a solid shape is rasterised
    private readonly Dictionary<int, Solid> m_volumeBuffer = new();
    /// <summary>
    /// Clip scratch. A triangle cut by the four sides of a cell has at most seven corners, so 16
    /// leaves room.
    /// </summary>
    private readonly Vector3[] m_bufA = new Vector3[16], m_bufB = new Vector3[16], m_row = new Vector3[16];

    public NavRasterizer(NavBuildSettings settings, Vector3 origin, int sizeX, int sizeZ, int sizeY)
    {
        m_s = settings;
        m_origin = origin;
        m_sizeX = sizeX;
        m_sizeZ = sizeZ;
        m_sizeY = sizeY;
        m_columns = new List<Solid>?[sizeX * sizeZ];
        // The small margin lets a face at exactly the maximum slope still count as walkable
        // despite rounding.
        m_walkableNormalY = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-5f;
        // Climb rounds down and height rounds up, so neither grants more than the settings allow:
        // with a cell height of 0.2, a climb of 0.5 gives 2 and an agent height of 1.7 gives 9.
        // The 1e-4 keeps an exact multiple from slipping a step through float error.
        m_climb = (int)MathF.Floor(settings.MaxClimb / settings.CellHeight + 1e-4f);
        m_height = (int)MathF.Ceiling(settings.AgentHeight / settings.CellHeight - 1e-4f);
    }

    public NavMeshData Run(IReadOnlyList<NavSource> sources)
    {
        // Floors must wait for all sources, since a later one can bury a surface or lower its
        // ceiling.
        foreach (var src in sources) Rasterise(src);
        var data = Floors();
        return Erode(data);
    }

    private void Rasterise(NavSource src)
    {
        // Stored one higher so that 0 can mean not walkable; area 0 becomes flag 1. The 0..31
        // range fits the one-bit-per-area int masks the search uses.
        byte flag = (byte)(Math.Clamp(src.Area, 0, 31) + 1);
        switch (src.Kind)
        {
            case NavSourceKind.Mesh:
            {
                var v = src.Vertices;
                var t = src.Triangles;
                var w = new Vector3[v.Length];
                for (int i = 0; i < v.Length; i++) w[i] = Vector3.Transform(v[i], src.Transform);
                for (int i = 0; i + 2 < t.Length; i += 3)
                {
                    // The unsigned cast makes a negative index fail the same test as one past the
                    // end; only that triangle is skipped.
                    if ((uint)t[i] >= (uint)w.Length || (uint)t[i + 1] >= (uint)w.Length || (uint)t[i + 2] >= (uint)w.Length) continue;
                    Triangle(w[t[i]], w[t[i + 1]], w[t[i + 2]], flag);
                }
                break;
            }
            case NavSourceKind.Heightfield:
            {
                var h = src.Heights;
                var o = src.Transform.Translation;
                var cs = src.CellSize;
                int nx = h.GetLength(0), nz = h.GetLength(1);
                // A quad needs two samples each way, and the spacing is a divisor below.
                if (nx < 2 || nz < 2 || cs.X <= 0 || cs.Z <= 0) break;
                // Only the quads over the box.
                int x0 = Math.Max(0, (int)MathF.Floor((m_origin.X - o.X) / cs.X)), z0 = Math.Max(0, (int)MathF.Floor((m_origin.Z - o.Z) / cs.Z));
                // The last quad starts at sample nx - 2. A field wholly beside the box leaves x1
                // below x0, so the loops do nothing.
                int x1 = Math.Min(nx - 2, (int)MathF.Floor((m_origin.X + m_sizeX * m_s.CellSize - o.X) / cs.X));
                int z1 = Math.Min(nz - 2, (int)MathF.Floor((m_origin.Z + m_sizeZ * m_s.CellSize - o.Z) / cs.Z));
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var a = o + new Vector3(x * cs.X, h[x, z] * cs.Y, z * cs.Z);
                        var b = o + new Vector3((x + 1) * cs.X, h[x + 1, z] * cs.Y, z * cs.Z);
                        var c = o + new Vector3(x * cs.X, h[x, z + 1] * cs.Y, (z + 1) * cs.Z);
                        var e = o + new Vector3((x + 1) * cs.X, h[x + 1, z + 1] * cs.Y, (z + 1) * cs.Z);
                        Triangle(a, c, b, flag);
                        Triangle(b, c, e, flag);
                    }
                break;
            }
            // A capsule comes here too and is rasterised as the full box of its Size.
            default:
            {
                var half = src.Size * 0.5f;
                Span<Vector3> p = stackalloc Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    // The bits of i pick the signs of X, Y and Z: i = 5 is +X, -Y, +Z. The face
                    // table depends on this numbering.
                    var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
                    p[i] = Vector3.Transform(local, src.Transform);
                }
                // The six faces, two triangles each; a box is solid, so each column it covers gets one span
                // from its lowest to its highest face there.
                ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
                // While this is set, Triangle sends its spans to Accumulate. Added directly, the
                // faces would leave the inside hollow, and the bottom face could pass as a floor
                // there.
                var volume = m_volume = m_volumeBuffer;
                volume.Clear();
                for (int f = 0; f < 6; f++)
                {
                    var a = p[faces[4 * f]]; var b = p[faces[4 * f + 1]]; var c = p[faces[4 * f + 2]]; var d = p[faces[4 * f + 3]];
                    Triangle(a, b, c, flag);
                    Triangle(a, c, d, flag);
                }
                // Reset so that triangles of later sources go straight to the columns again.
                m_volume = null;
                foreach (var (column, solid) in volume) AddSpan(column, solid.Lo, solid.Hi, solid.Flag);
                volume.Clear();
                break;
            }
        }
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, byte area)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // The negated test also rejects a NaN length, along with degenerate triangles that have no
        // usable normal.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return;
        // The absolute value makes winding irrelevant: a face pointing down counts as walkable
        // like one pointing up.
        byte flag = MathF.Abs(n.Y) / len >= m_walkableNormalY ? area : (byte)0;
        float cs = m_s.CellSize, ch = m_s.CellHeight;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        if (maxX < m_origin.X || maxZ < m_origin.Z || minX > m_origin.X + m_sizeX * cs || minZ > m_origin.Z + m_sizeZ * cs) return;
        if (minY > m_origin.Y + m_sizeY * ch) return;
        // The clamp also covers a triangle ending exactly on the far border, whose row would
        // otherwise be m_sizeZ.
        int z0 = Math.Clamp((int)MathF.Floor((minZ - m_origin.Z) / cs), 0, m_sizeZ - 1);
        int z1 = Math.Clamp((int)MathF.Floor((maxZ - m_origin.Z) / cs), 0, m_sizeZ - 1);
        Span<Vector3> tri = stackalloc Vector3[3] { a, b, c };
        for (int z = z0; z <= z1; z++)
        {
            float rz0 = m_origin.Z + z * cs, rz1 = rz0 + cs;
            // The triangle is cut to the row once, and each cell is then cut from that strip. The
            // strip must stay in m_row through the x loop, while m_bufA is free for reuse.
            int rowCount = ClipAxis(tri, m_bufA, 2, rz0, true);
            rowCount = ClipAxis(m_bufA.AsSpan(0, rowCount), m_row, 2, rz1, false);
            if (rowCount < 3) continue;
            float rMinX = float.PositiveInfinity, rMaxX = float.NegativeInfinity;
            for (int i = 0; i < rowCount; i++) { rMinX = MathF.Min(rMinX, m_row[i].X); rMaxX = MathF.Max(rMaxX, m_row[i].X); }
            int x0 = Math.Clamp((int)MathF.Floor((rMinX - m_origin.X) / cs), 0, m_sizeX - 1);
            int x1 = Math.Clamp((int)MathF.Floor((rMaxX - m_origin.X) / cs), 0, m_sizeX - 1);
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = m_origin.X + x * cs, cx1 = cx0 + cs;
                int k = ClipAxis(m_row.AsSpan(0, rowCount), m_bufA, 0, cx0, true);
                k = ClipAxis(m_bufA.AsSpan(0, k), m_bufB, 0, cx1, false);
                if (k < 3) continue;
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                for (int i = 0; i < k; i++) { lo = MathF.Min(lo, m_bufB[i].Y); hi = MathF.Max(hi, m_bufB[i].Y); }
                lo -= m_origin.Y;
                hi -= m_origin.Y;
                if (hi < 0 || lo > m_sizeY * ch) continue;
                // Rounding outward keeps the span covering the surface: with a cell height of 0.2,
                // a flat piece at 1.05 lies at 5.25 steps and becomes 5 to 6. Parts below the box
                // are cut to 0.
                int ilo = Math.Clamp((int)MathF.Floor(lo / ch), 0, m_sizeY);
                int ihi = Math.Clamp((int)MathF.Ceiling(hi / ch), ilo, m_sizeY);
                if (m_volume is null) AddSpan(x + z * m_sizeX, ilo, ihi, flag);
                else Accumulate(x + z * m_sizeX, ilo, ihi, flag);
            }
        }
    }

    /// <summary>Clips a convex polygon to one side of an axis plane (keep ≥ v when <paramref name="keepAbove"/>, else ≤ v).</summary>
    private static int ClipAxis(ReadOnlySpan<Vector3> poly, Vector3[] output, int axis, float v, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            float dp = (axis == 0 ? p.X : p.Z) - v, dq = (axis == 0 ? q.X : q.Z) - v;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0, qin = dq >= 0;
            if (pin && n < output.Length) output[n++] = p;
            // The signs differ here, so the divisor is never zero. With dp = 1 and dq = -3 the
            // crossing lies a quarter of the way from p to q. A corner on the plane can be written
            // twice, which does not change the min and max taken later.
            if (pin != qin && n < output.Length) output[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    private void Accumulate(int column, int lo, int hi, byte flag)
    {
        if (!m_volume!.TryGetValue(column, out var cur))
        {
            m_volume[column] = new Solid { Lo = lo, Hi = hi, Flag = flag };
            return;
        }
        // The highest face decides the flag. Where a steep side and the top reach the same step,
        // the maximum keeps the walkable one.
        if (hi > cur.Hi) cur.Flag = flag;
        else if (hi == cur.Hi) cur.Flag = Math.Max(cur.Flag, flag);
        cur.Lo = Math.Min(cur.Lo, lo);
        cur.Hi = Math.Max(cur.Hi, hi);
        m_volume[column] = cur;
    }

    private void AddSpan(int column, int lo, int hi, byte flag)
    {
        var list = m_columns[column] ??= new List<Solid>(2);
        int i = 0;
        while (i < list.Count)
        {
            var cur = list[i];
            // Only a strict gap separates two spans; spans that share a step are merged.
            if (cur.Hi < lo) { i++; continue; }
            if (cur.Lo > hi) break;
            // Overlapping solids merge; the top that is higher gives the surface, and tops within the climb of
            // each other keep the walkable one.
            if (cur.Lo < lo) lo = cur.Lo;
            // With a climb of 2 and a new top at 5, an old top at 8 brings its own flag, while one
            // at 6 gives the larger of both flags. An old top at 2 is ignored. This must run
            // before hi is raised, or the difference in height is lost.
            if (cur.Hi > hi + m_climb) flag = cur.Flag;
            else if (hi <= cur.Hi + m_climb) flag = Math.Max(flag, cur.Flag);
            if (cur.Hi > hi) hi = cur.Hi;
            // The next entry slides into position i, so i stays put; the grown span is then tested
            // against it.
            list.RemoveAt(i);
        }
        list.Insert(i, new Solid { Lo = lo, Hi = hi, Flag = flag });
    }

    private NavMeshData Floors()
    {
        int columns = m_sizeX * m_sizeZ;
        // Floors of column c occupy start[c] up to but not including start[c + 1]. The extra last
        // entry closes the final column, and an empty column has two equal entries.
        var start = new int[columns + 1];
        var ys = new List<short>();
        var areas = new List<byte>();
        for (int c = 0; c < columns; c++)
        {
            start[c] = ys.Count;
            var list = m_columns[c];
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.Flag == 0 || s.Hi > m_sizeY) continue;
                int ceiling = i + 1 < list.Count ? list[i + 1].Lo : int.MaxValue;
                // With a height of 9, a top at 6 under a solid starting at 14 has a gap of 8 and
                // is dropped. A top with nothing above it passes.
                if ((long)ceiling - s.Hi < m_height) continue;
                ys.Add((short)s.Hi);
                areas.Add((byte)(s.Flag - 1));
            }
        }
        start[columns] = ys.Count;
        return new NavMeshData(m_s.CellSize, m_s.CellHeight, m_origin, m_sizeX, m_sizeZ, m_s, start, ys.ToArray(), areas.ToArray());
    }

    // A chamfer distance (2 a side, 3 a diagonal) from the edge spans, in two passes; a floor whose centre is
    // nearer an edge than the agent's radius is dropped.
    private NavMeshData Erode(NavMeshData d)
    {
        if (m_s.AgentRadius <= 0 || d.SpanCount == 0) return d;
        int n = d.SpanCount;
        var dist = new int[n];
        for (int s = 0; s < n; s++)
        {
            bool edge = false;
            // A missing link on any of the four sides makes an edge span. Halving the maximum
            // leaves room for Relax to add a step without overflow.
            for (int k = 0; k < 4; k++) edge |= d.Link(s, k) < 0;
            dist[s] = edge ? 0 : int.MaxValue / 2;
        }
        // Sides 2 and 3 lead to −X and −Z, so to lower columns the rising pass has already
        // updated; sides 0 and 1 do the same for the falling pass. The lists belong to their loop
        // directions.
        ReadOnlySpan<int> forward = [2, 3, 6, 7], backward = [0, 1, 4, 5];
        for (int s = 0; s < n; s++) Relax(d, dist, s, forward);
        for (int s = n - 1; s >= 0; s--) Relax(d, dist, s, backward);
        // A floor stays when whole cells of at least the radius lie between it and the edge, so no straight
        // line between kept cells comes nearer an edge than the radius.
        float need = 2 * MathF.Ceiling(m_s.AgentRadius / m_s.CellSize - 1e-4f);
        int columns = m_sizeX * m_sizeZ;
        var start = new int[columns + 1];
        var ys = new List<short>(n);
        var areas = new List<byte>(n);
        for (int c = 0; c < columns; c++)
        {
            start[c] = ys.Count;
            for (int s = d.SpanStart[c]; s < d.SpanStart[c + 1]; s++)
            {
                // For a radius of 0.5 and cells of 0.2, need is 6: walking in from a straight
                // edge, floors at 0, 2 and 4 go and the one at 6 stays.
                if (dist[s] < need - 1e-4f) continue;
                ys.Add(d.SpanY[s]);
                areas.Add(d.SpanArea[s]);
            }
        }
        start[columns] = ys.Count;
        // Dropping floors shifts the span indices, so a new data set is built; dist and s refer to
        // the old one only.
        return new NavMeshData(d.CellSize, d.CellHeight, d.Origin, d.SizeX, d.SizeZ, m_s, start, ys.ToArray(), areas.ToArray());
    }

    /// <summary>
    /// Lowers the distance of s through the given links, in place, so later spans of the same pass
    /// build on the result. Values only ever go down.
    /// </summary>
    private static void Relax(NavMeshData d, int[] dist, int s, ReadOnlySpan<int> dirs)
    {
        foreach (int k in dirs)
        {
            int m = d.Link(s, k);
            if (m < 0) continue;
            int v = dist[m] + (k < 4 ? 2 : 3);
            if (v < dist[s]) dist[s] = v;
        }
    }
}
