using System.Numerics;

namespace Engine;

/// <summary>
/// A* over the spans of one data set, then line-of-sight corners. The per-span arrays are made once per data
/// set and told apart by a generation stamp, and the one heap is reused, so a warm query allocates nothing.
/// Steps cost 1 along a side and √2 across a diagonal (in cells), the heuristic is the octile distance, and a
/// closed span is never reopened: with that consistent heuristic the first path to the goal is a shortest one.
/// </summary>
internal sealed class NavSearch
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavMeshData m_data;
    // A span's search state in one place, so a visit touches one cache line.
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;
        public int Slot; // −1 once closed
    }

    // The heap keeps each entry's estimate and cost beside it, so ordering reads no span state.
    private struct Entry
    {
        public float F;
        public float G;
        public int Span;
    }

    private readonly Node[] m_nodes;
    private readonly Entry[] m_heap;
    private int m_heapCount;
    private int m_generation;
    private int[] m_cells = new int[256];

    public NavSearch(NavMeshData data)
    {
        m_data = data;
        int n = data.SpanCount;
        m_nodes = new Node[n];
        m_heap = new Entry[n];
    }

    /// <summary>The span nearest <paramref name="p"/> within <paramref name="maxDist"/> whose area is in the mask, and the point on it.</summary>
    public int Nearest(Vector3 p, float maxDist, int areaMask, out Vector3 point, out float distance)
    {
        var d = m_data;
        point = default;
        distance = float.PositiveInfinity;
        if (!(maxDist >= 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        float cs = d.CellSize;
        float lx = (p.X - d.Origin.X) / cs, lz = (p.Z - d.Origin.Z) / cs;
        float reach = MathF.Min(maxDist / cs + 1, d.SizeX + d.SizeZ);
        int x0 = Math.Max(0, (int)MathF.Floor(lx - reach)), x1 = Math.Min(d.SizeX - 1, (int)MathF.Floor(lx + reach));
        int z0 = Math.Max(0, (int)MathF.Floor(lz - reach)), z1 = Math.Min(d.SizeZ - 1, (int)MathF.Floor(lz + reach));
        int best = -1;
        float bestSq = maxDist * maxDist;
        for (int z = z0; z <= z1; z++)
        {
            float cz = Math.Clamp(p.Z, d.Origin.Z + z * cs, d.Origin.Z + (z + 1) * cs);
            float dz = cz - p.Z;
            if (dz * dz > bestSq) continue;
            for (int x = x0; x <= x1; x++)
            {
                float cx = Math.Clamp(p.X, d.Origin.X + x * cs, d.Origin.X + (x + 1) * cs);
                float dx = cx - p.X;
                float hSq = dx * dx + dz * dz;
                if (hSq > bestSq) continue;
                int c = x + z * d.SizeX;
                for (int s = d.SpanStart[c]; s < d.SpanStart[c + 1]; s++)
                {
                    if ((areaMask & (1 << d.SpanArea[s])) == 0) continue;
                    float dy = d.FloorY(s) - p.Y;
                    float sq = hSq + dy * dy;
                    if (sq <= bestSq && (best < 0 || sq < bestSq))
                    {
                        best = s;
                        bestSq = sq;
                        point = new Vector3(cx, d.FloorY(s), cz);
                    }
                }
            }
        }
        if (best >= 0) distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>
    /// Searches from span <paramref name="start"/> (at <paramref name="from"/>) toward <paramref name="to"/>, whose
    /// span is <paramref name="goal"/> or −1 when the target is off the data, and writes the corners.
    /// </summary>
    public void FindPath(int start, Vector3 from, int goal, Vector3 to, int areaMask, NavPath path)
    {
        var d = m_data;
        path.Clear();
        if (++m_generation == int.MaxValue)
        {
            Array.Clear(m_nodes);
            m_generation = 1;
        }
        int gen = m_generation;
        float cs = d.CellSize;
        float tx = (to.X - d.Origin.X) / cs - 0.5f, tz = (to.Z - d.Origin.Z) / cs - 0.5f;
        m_heapCount = 0;
        Open(start, -1, 0, Heuristic(d.m_column[start], tx, tz), gen);
        int nearest = start;
        float nearestSq = float.PositiveInfinity;
        bool reached = false;
        var links = d.m_links;
        var areas = d.SpanArea;
        var columns = d.m_column;
        var nodes = m_nodes;
        var dirX = NavMeshData.DirX;
        var dirZ = NavMeshData.DirZ;
        int sizeX = d.SizeX;
        bool anyArea = areaMask == -1;
        float oy = d.Origin.Y, ch = d.CellHeight;
        while (m_heapCount > 0)
        {
            int s = Pop();
            if (s == goal) { reached = true; break; }
            int col = columns[s];
            int cz = col / sizeX, cx = col - cz * sizeX;
            {
                float ddx = cx - tx, ddz = cz - tz, ddy = (oy + d.SpanY[s] * ch - to.Y) / cs;
                float sq = ddx * ddx + ddz * ddz + ddy * ddy;
                if (sq < nearestSq) { nearestSq = sq; nearest = s; }
            }
            float g = nodes[s].G;
            int baseLink = s * 8;
            for (int dir = 0; dir < 8; dir++)
            {
                int n = links[baseLink + dir];
                if (n < 0) continue;
                if (!anyArea && ((areaMask & (1 << areas[n])) == 0 || (dir >= 4 && !DiagonalAllowed(s, dir, areaMask)))) continue;
                float ng = g + (dir < 4 ? 1f : Sqrt2);
                ref var node = ref nodes[n];
                if (node.Stamp == gen)
                {
                    int slot = node.Slot;
                    if (slot < 0 || ng >= node.G) continue;
                    ref var e = ref m_heap[slot];
                    e.F -= node.G - ng;
                    e.G = ng;
                    node.G = ng;
                    node.Parent = s;
                    SiftUp(slot);
                }
                else
                {
                    int nx = cx + dirX[dir], nz = cz + dirZ[dir];
                    Open(n, s, ng, ng + Octile(nx - tx, nz - tz), gen);
                }
            }
        }
        int end = reached ? goal : nearest;
        path.Cost = m_nodes[end].G * cs;
        path.Status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        int count = 0;
        for (int s = end; s >= 0; s = m_nodes[s].Parent)
        {
            if (count == m_cells.Length) Array.Resize(ref m_cells, count * 2);
            m_cells[count++] = s;
        }
        Array.Reverse(m_cells, 0, count);
        var endPoint = reached ? new Vector3(to.X, d.FloorY(goal), to.Z) : d.SpanCenter(end, d.m_column[end]);
        Corners(from, endPoint, count, areaMask, path);
    }

    private bool DiagonalAllowed(int s, int dir, int areaMask)
    {
        var d = m_data;
        int a = d.m_links[s * 8 + NavMeshData.DiagonalSideA(dir)], b = d.m_links[s * 8 + NavMeshData.DiagonalSideB(dir)];
        return (areaMask & (1 << d.SpanArea[a])) != 0 && (areaMask & (1 << d.SpanArea[b])) != 0;
    }

    private float Heuristic(int column, float tx, float tz) => Octile(column % m_data.SizeX - tx, column / m_data.SizeX - tz);

    private static float Octile(float dx, float dz)
    {
        dx = MathF.Abs(dx);
        dz = MathF.Abs(dz);
        return dx > dz ? dx - dz + Sqrt2 * dz : dz - dx + Sqrt2 * dx;
    }

    // Corners: from the current corner, the path is followed while the straight line to each turn of it stays
    // on the data; the last turn in sight becomes the next corner.
    private void Corners(Vector3 from, Vector3 endPoint, int count, int areaMask, NavPath path)
    {
        var d = m_data;
        path.Add(from);
        if (count <= 1)
        {
            if (Vector3.DistanceSquared(from, endPoint) > 1e-10f) path.Add(endPoint);
            return;
        }
        var anchor = from;
        int anchorSpan = m_cells[0];
        int lastSeen = 0;
        var lastSeenPoint = from;
        for (int i = 1; i < count; i++)
        {
            bool isEnd = i == count - 1;
            if (!isEnd && !IsTurn(i)) continue;
            var p = isEnd ? endPoint : d.SpanCenter(m_cells[i], d.m_column[m_cells[i]]);
            if (InSight(anchor, anchorSpan, p, m_cells[i], areaMask))
            {
                lastSeen = i;
                lastSeenPoint = p;
                continue;
            }
            if (lastSeen > 0 && m_cells[lastSeen] != anchorSpan)
            {
                path.Add(lastSeenPoint);
                anchor = lastSeenPoint;
                anchorSpan = m_cells[lastSeen];
            }
            if (!InSight(anchor, anchorSpan, p, m_cells[i], areaMask))
            {
                // The run between two turns is straight, so this holds in practice; take the turn as a corner anyway.
                path.Add(p);
                anchor = p;
                anchorSpan = m_cells[i];
            }
            lastSeen = i;
            lastSeenPoint = p;
        }
        var last = path.Corners[^1];
        if (Vector3.DistanceSquared(last, endPoint) > 1e-10f) path.Add(endPoint);
    }

    private bool IsTurn(int i)
    {
        var d = m_data;
        int a = d.m_column[m_cells[i - 1]], b = d.m_column[m_cells[i]], c = d.m_column[m_cells[i + 1]];
        return b - a != c - b;
    }

    /// <summary>Whether the straight line from a to b crosses only linked spans, ending on span <paramref name="target"/>.</summary>
    internal bool InSight(Vector3 a, int fromSpan, Vector3 b, int target, int areaMask)
    {
        var d = m_data;
        float cs = d.CellSize;
        float ax = (a.X - d.Origin.X) / cs, az = (a.Z - d.Origin.Z) / cs;
        float bx = (b.X - d.Origin.X) / cs, bz = (b.Z - d.Origin.Z) / cs;
        int col = d.m_column[fromSpan];
        int cx = col % d.SizeX, cz = col / d.SizeX;
        int tcol = d.m_column[target];
        int ex = tcol % d.SizeX, ez = tcol / d.SizeX;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float tDeltaX = dx == 0 ? float.PositiveInfinity : MathF.Abs(1 / dx);
        float tDeltaZ = dz == 0 ? float.PositiveInfinity : MathF.Abs(1 / dz);
        float tMaxX = dx == 0 ? float.PositiveInfinity : ((stepX > 0 ? cx + 1 - ax : ax - cx) * tDeltaX);
        float tMaxZ = dz == 0 ? float.PositiveInfinity : ((stepZ > 0 ? cz + 1 - az : az - cz) * tDeltaZ);
        int dirX = stepX > 0 ? 0 : 2, dirZ = stepZ > 0 ? 1 : 3;
        int span = fromSpan;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner point: both ways round it must be open and meet.
                int viaX = Step(span, dirX, areaMask), viaZ = Step(span, dirZ, areaMask);
                if (viaX < 0 || viaZ < 0) return false;
                next = Step(viaX, dirZ, areaMask);
                if (next < 0 || next != Step(viaZ, dirX, areaMask)) return false;
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                next = Step(span, dirX, areaMask);
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                next = Step(span, dirZ, areaMask);
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (next < 0) return false;
            span = next;
        }
        return span == target;
    }

    private int Step(int span, int dir, int areaMask)
    {
        int n = m_data.m_links[span * 8 + dir];
        return n >= 0 && (areaMask & (1 << m_data.SpanArea[n])) != 0 ? n : -1;
    }

    private void Open(int s, int parent, float g, float f, int gen)
    {
        ref var node = ref m_nodes[s];
        node.Stamp = gen;
        node.G = g;
        node.Parent = parent;
        int slot = m_heapCount++;
        m_heap[slot] = new Entry { F = f, G = g, Span = s };
        node.Slot = slot;
        SiftUp(slot);
    }

    private int Pop()
    {
        int top = m_heap[0].Span;
        m_nodes[top].Slot = -1;
        var last = m_heap[--m_heapCount];
        if (m_heapCount > 0)
        {
            m_heap[0] = last;
            m_nodes[last.Span].Slot = 0;
            SiftDown(0);
        }
        return top;
    }

    // Of equal estimates the one farther along comes first, which keeps the search from widening over open ground.
    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void SiftUp(int i)
    {
        var e = m_heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(e, m_heap[p])) break;
            m_heap[i] = m_heap[p];
            m_nodes[m_heap[i].Span].Slot = i;
            i = p;
        }
        m_heap[i] = e;
        m_nodes[e.Span].Slot = i;
    }

    private void SiftDown(int i)
    {
        var e = m_heap[i];
        int n = m_heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && Before(m_heap[r], m_heap[l]) ? r : l;
            if (!Before(m_heap[c], e)) break;
            m_heap[i] = m_heap[c];
            m_nodes[m_heap[i].Span].Slot = i;
            i = c;
        }
        m_heap[i] = e;
        m_nodes[e.Span].Slot = i;
    }
}
