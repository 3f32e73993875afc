/*
 * Holds the nav data sets placed in one engine context and answers point and path queries over
 * them in world space. Each set keeps its data in local space, so queries move points in through
 * the entry's pose and move results back out. Point queries compare the sets and keep the closest
 * result, while a path picks one set by its start point and stays inside it. The set list is
 * shared by queries and edits without a lock.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The nav data sets of one engine context; queries see their union.</summary>
internal sealed class NavWorld
{
    /// <summary>
    /// Keys are held weakly, so a world lives no longer than its context; it is created on first
    /// request.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineContext, NavWorld> s_worlds = new();

    internal sealed class Entry
    {
        public int Id;
        public NavMeshData Data = null!;
        public NavSearch Search = null!;
        public Vector3 Position;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public bool Moved;
        /// <summary>
        /// Written when this entry becomes the best in Nearest, so it is meaningful only right
        /// after a search that returned this entry.
        /// </summary>
        public int LastSpan;

        public Vector3 ToLocal(Vector3 p) => Moved ? Vector3.Transform(p - Position, Inverse) : p;
        public Vector3 ToWorld(Vector3 p) => Moved ? Vector3.Transform(p, Rotation) + Position : p;
    }

    private readonly List<Entry> m_sets = new();
    private int m_nextId;

    public static NavWorld Of(EngineContext context) => s_worlds.GetValue(context, _ => new NavWorld());

    public static NavWorld Current => Of(EngineContext.Current);

    public int Count => m_sets.Count;

    public NavMeshHandle Add(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        // Pre-increment makes the first id 1, and removing a set does not free its id.
        var e = new Entry { Id = ++m_nextId };
        Set(e, data, position, rotation);
        m_sets.Add(e);
        return new NavMeshHandle(e.Id);
    }

    private static void Set(Entry e, NavMeshData data, Vector3 position, Quaternion rotation)
    {
        // An all-zero quaternion counts as no rotation; otherwise it would differ from Identity
        // and mark the set as moved.
        if (rotation == default) rotation = Quaternion.Identity;
        e.Data = data;
        e.Search = data.Search;
        e.Position = position;
        e.Rotation = rotation;
        e.Inverse = Quaternion.Inverse(rotation);
        e.Moved = position != Vector3.Zero || rotation != Quaternion.Identity;
    }

    /// <summary>Swaps the data of a set in place; false when the handle is gone.</summary>
    public bool Replace(NavMeshHandle handle, NavMeshData data)
    {
        var e = Find(handle);
        if (e is null) return false;
        // Id and pose stay, so handles already given out keep working.
        Set(e, data, e.Position, e.Rotation);
        return true;
    }

    public bool Remove(NavMeshHandle handle)
    {
        var e = Find(handle);
        return e is not null && m_sets.Remove(e);
    }

    public NavMeshData? DataOf(NavMeshHandle handle) => Find(handle)?.Data;

    private Entry? Find(NavMeshHandle handle)
    {
        foreach (var e in m_sets) if (e.Id == handle.Id) return e;
        return null;
    }

    public bool NearestPoint(Vector3 p, out NavHit hit, float maxDist, int areaMask)
    {
        hit = default;
        var best = Nearest(p, maxDist, areaMask, out var point, out float dist, out _);
        if (best is null) return false;
        hit = new NavHit { Position = point, Distance = dist, Area = best.Data.SpanArea[best.LastSpan], Hit = true };
        return true;
    }

    private Entry? Nearest(Vector3 p, float maxDist, int areaMask, out Vector3 point, out float dist, out int span)
    {
        Entry? best = null;
        point = default;
        dist = float.PositiveInfinity;
        span = -1;
        foreach (var e in m_sets)
        {
            int s = e.Search.Nearest(e.ToLocal(p), maxDist, areaMask, out var local, out float d);
            // Poses have no scale, so distances from different sets compare directly; on a tie the
            // earlier set wins.
            if (s < 0 || d >= dist) continue;
            best = e;
            dist = d;
            span = s;
            point = e.ToWorld(local);
            e.LastSpan = s;
        }
        return best;
    }

    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        path.Clear();
        var e = Nearest(from, SnapDistance(), areaMask, out _, out _, out int start);
        if (e is null) return false;
        var lf = e.ToLocal(from);
        var lt = e.ToLocal(to);
        float snap = MathF.Max(e.Data.Agent.AgentHeight, 2 * e.Data.CellSize);
        // The goal is sought only in the start's set. With agent height 2 and cell size 1.5, the
        // reach is max(2, 3) = 3.
        int goal = e.Search.Nearest(lt, snap, areaMask, out var goalPoint, out _);
        var startPoint = new Vector3(lf.X, e.Data.FloorY(start), lf.Z);
        // A start outside its span's cell moves to the span's centre; inside, it keeps its X and
        // Z.
        if (!InCell(e.Data, start, lf)) startPoint = e.Data.SpanCenter(start, e.Data.m_column[start]);
        var target = goal >= 0 ? goalPoint : lt;
        e.Search.FindPath(start, startPoint, goal, target, areaMask, path);
        if (e.Moved) path.TransformCorners(e.ToWorld);
        // True means a start was found, even when goal is negative.
        return true;
    }

    private float SnapDistance()
    {
        float d = 0;
        foreach (var e in m_sets) d = MathF.Max(d, MathF.Max(e.Data.Agent.AgentHeight, 2 * e.Data.CellSize));
        return d;
    }

    private static bool InCell(NavMeshData d, int span, Vector3 p)
    {
        int c = d.m_column[span];
        // Columns run row by row along X: with SizeX 10, column 23 is x 3, z 2.
        float x0 = d.Origin.X + (c % d.SizeX) * d.CellSize, z0 = d.Origin.Z + (c / d.SizeX) * d.CellSize;
        return p.X >= x0 && p.X <= x0 + d.CellSize && p.Z >= z0 && p.Z <= z0 + d.CellSize;
    }
}
