/*
 * Keeps the enabled colliders of a context in a list and answers casts through a tree over their
 * world boxes. Each cast first calls EnsureSynced, which refreshes poses and rebuilds the tree if
 * something changed, then sends a visitor through the tree to filter colliders and call their
 * Cast. Tree items are list positions, so a change to the list must set m_dirty to have the tree
 * rebuilt before the next cast.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The enabled colliders of one engine context and the tree over their boxes.</summary>
internal sealed class PhysicsWorld
{
    /// <summary>
    /// Weak keys let a context be collected along with its world, even though the world refers back
    /// to it.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineContext, PhysicsWorld> s_worlds = new();

    private readonly EngineContext m_context;
    private readonly List<Collider> m_colliders = new();
    private readonly BoundingVolumeTree m_tree = new();
    private Vector3[] m_mins = Array.Empty<Vector3>(), m_maxs = Array.Empty<Vector3>();
    private bool m_dirty = true;
    private int m_syncedFrame = -1;

    private PhysicsWorld(EngineContext context) => m_context = context;

    public static PhysicsWorld Of(EngineContext context) => s_worlds.GetValue(context, c => new PhysicsWorld(c));

    public static PhysicsWorld Current => Of(EngineContext.Current);

    private bool QueriesSeeTriggers => m_context.QueriesSeeTriggers;
    private bool AutoSync => m_context.PhysicsAutoSync;

    public IReadOnlyList<Collider> Colliders => m_colliders;

    public void Add(Collider c)
    {
        // A slot of 0 or more means the collider is already listed, so adding it twice does
        // nothing.
        if (c.m_slot >= 0) return;
        c.m_slot = m_colliders.Count;
        // Forces a full re-read, as the collider may have changed while it was not listed.
        c.m_shapeDirty = true;
        m_colliders.Add(c);
        m_dirty = true;
    }

    public void Remove(Collider c)
    {
        int slot = c.m_slot;
        if (slot < 0) return;
        int last = m_colliders.Count - 1;
        // The last collider fills the gap, so removal shifts nothing: taking slot 1 out of 5 moves
        // slot 4 to 1. List order is therefore not kept.
        m_colliders[slot] = m_colliders[last];
        m_colliders[slot].m_slot = slot;
        m_colliders.RemoveAt(last);
        // Must follow the slot update above: when c is itself the last collider, that line writes
        // its old slot back.
        c.m_slot = -1;
        m_dirty = true;
    }

    public void MarkDirty() => m_dirty = true;

    /// <summary>Brings poses and the tree up to date: on a change of the collider set, once a frame under auto-sync, or when asked.</summary>
    public void EnsureSynced(bool force = false)
    {
        int frame = m_context.Time.FrameCount;
        // With auto-sync off, only a forced call or a dirty mark gets past here; with it on, so
        // does the first call in a new frame.
        if (!force && !m_dirty && (!AutoSync || frame == m_syncedFrame)) return;
        m_syncedFrame = frame;
        // Starts from m_dirty because a removal needs a new tree even when no remaining collider
        // moved.
        bool changed = m_dirty;
        foreach (var c in m_colliders)
        {
            // Has to come before SyncPose, which compares only the pose and the dirty flag.
            if (c is MeshCollider mc && mc.MeshChangedSinceSync) c.m_shapeDirty = true;
            changed |= c.SyncPose();
        }
        m_dirty = false;
        if (!changed) return;
        int n = m_colliders.Count;
        if (m_mins.Length < n)
        {
            // Grows to double the need, at least 32, so that adding colliders one by one seldom
            // allocates. Only the first n entries are in use.
            m_mins = new Vector3[Math.Max(n, 16) * 2];
            m_maxs = new Vector3[m_mins.Length];
        }
        for (int i = 0; i < n; i++)
        {
            m_mins[i] = m_colliders[i].m_worldBounds.Min;
            m_maxs[i] = m_colliders[i].m_worldBounds.Max;
        }
        m_tree.Build(m_mins.AsSpan(0, n), m_maxs.AsSpan(0, n));
    }

    internal bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // The mask holds one bit per layer: layer 3 passes when bit value 8 is set.
        if ((layerMask & (1 << c.Object.Layer)) == 0) return false;
        if (!c.IsTrigger) return true;
        return triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesSeeTriggers);
    }

    private struct NearestVisitor : IBvhRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 O, D;
        public float R;
        public int Mask;
        public QueryTriggerInteraction Triggers;
        public RayHit Hit;
        public bool Found;
        public Collider? Ignore;

        public void Visit(int item, ref float maxDist)
        {
            var c = World.m_colliders[item];
            if (ReferenceEquals(c, Ignore) || !World.Accepts(c, Mask, Triggers)) return;
            if (!c.Cast(O, D, R, maxDist, out var t, out var n)) return;
            // On equal distances the collider found first stays.
            if (Found && t >= Hit.Distance) return;
            Found = true;
            Hit = new RayHit { Distance = t, Normal = n, Point = Collider.ContactPoint(O, D, R, t, n), Collider = c };
            maxDist = t;
        }
    }

    private ref struct AllVisitor : IBvhRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 O, D;
        public float R;
        public int Mask;
        public QueryTriggerInteraction Triggers;
        public Span<RayHit> Results;
        public int Count;

        public void Visit(int item, ref float maxDist)
        {
            // Once the span is full, further hits are dropped in the order the tree visits them,
            // so those kept need not be the nearest.
            if (Count >= Results.Length) return;
            var c = World.m_colliders[item];
            if (!World.Accepts(c, Mask, Triggers)) return;
            if (!c.Cast(O, D, R, maxDist, out var t, out var n)) return;
            // maxDist is left alone, unlike in the nearest search, so a near hit does not hide
            // those behind it.
            Results[Count++] = new RayHit { Distance = t, Normal = n, Point = Collider.ContactPoint(O, D, R, t, n), Collider = c };
        }
    }

    public bool CastNearest(Vector3 origin, Vector3 dir, float radius, float maxDist, int mask, QueryTriggerInteraction triggers, out RayHit hit,
        Collider? ignore = null)
    {
        EnsureSynced();
        var v = new NearestVisitor { World = this, O = origin, D = dir, R = radius, Mask = mask, Triggers = triggers, Ignore = ignore };
        // The tree gets the radius too, since a sphere can touch a box that its centre line
        // misses.
        m_tree.CastRay(origin, dir, maxDist, ref v, radius);
        // Stays at its default value when nothing was found.
        hit = v.Hit;
        return v.Found;
    }

    public int CastAll(Vector3 origin, Vector3 dir, float radius, float maxDist, int mask, QueryTriggerInteraction triggers, Span<RayHit> results)
    {
        EnsureSynced();
        var v = new AllVisitor { World = this, O = origin, D = dir, R = radius, Mask = mask, Triggers = triggers, Results = results };
        m_tree.CastRay(origin, dir, maxDist, ref v, radius);
        return v.Count;
    }
}
