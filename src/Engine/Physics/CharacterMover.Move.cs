using System.Numerics;

namespace Engine;

// Moving the capsule: a lift by the step height, a sliding sideways pass, and a drop back onto the ground. A step
// that lands on ground too steep to stand on, or ends higher than the step height, is taken back and the move
// repeated without the lift. The sideways pass slides along everything as along a wall, so slopes are climbed
// only by lift and drop, and only where the ground under the capsule is within the slope limit.
public sealed partial class CharacterMover
{
    private const int MaxSlides = 4;
    private readonly List<MoverHit> m_hits = new();
    private readonly List<Behaviour> m_behaviours = new();

    /// <summary>Contacts of the last move.</summary>
    public MoveContacts Contacts { get; private set; }

    /// <summary>How far the last move really took the capsule.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets; reports each contact.</summary>
    public MoveContacts Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Error($"{Path}: a move of {motion} refused.", this);
            return MoveContacts.None;
        }
        if (motion.Length() < MinMoveDistance) return Contacts = MoveContacts.None;
        SyncPose();
        var start = Transform.Position;
        m_hits.Clear();
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float step = horizontal.LengthSquared() > 0 && (IsGrounded || motion.Y <= 0) ? MathF.Min(StepOffset, Height) : 0;

        var contacts = Attempt(start, horizontal, motion.Y, step, out var end, out bool standable);
        if (step > 0)
        {
            bool refused = !standable && (contacts & MoveContacts.Below) != 0 || end.Y - start.Y > step + SkinWidth;
            if (refused || (contacts & MoveContacts.Sides) != 0)
            {
                // A lift that still met a side only counts when it got further than walking on would.
                var liftedHits = m_hits.ToArray();
                m_hits.Clear();
                var flatContacts = Attempt(start, horizontal, motion.Y, 0, out var flatEnd, out _);
                if (refused || Progress(start, flatEnd) >= Progress(start, end) - 1e-3f)
                {
                    contacts = flatContacts;
                    end = flatEnd;
                }
                else
                {
                    m_hits.Clear();
                    m_hits.AddRange(liftedHits);
                }
            }
        }

        Transform.Position = end;
        SyncPose();
        Velocity = end - start;
        Contacts = contacts;
        IsGrounded = (contacts & MoveContacts.Below) != 0;
        ReportHits();
        return contacts;
    }

    private static float Progress(Vector3 from, Vector3 to) => new Vector2(to.X - from.X, to.Z - from.Z).Length();

    private MoveContacts Attempt(Vector3 start, Vector3 horizontal, float vertical, float step, out Vector3 end, out bool standable)
    {
        var contacts = MoveContacts.None;
        standable = true;
        var pos = start;
        float up = step + MathF.Max(0, vertical);
        if (up > 0) pos = Sweep(pos, Vector3.UnitY * up, ref contacts, slide: false, out _);
        pos = Sweep(pos, horizontal, ref contacts, slide: true, out _);
        float down = step + MathF.Max(0, -vertical);
        if (down > 0)
        {
            pos = Sweep(pos, -Vector3.UnitY * down, ref contacts, slide: false, out var floor);
            if (floor is { } f)
            {
                float bottom = start.Y + (m_p0 - Transform.Position).Y - m_worldRadius;
                standable = f.Point.Y - (bottom - SkinWidth) <= step && (IsStandable(f.Normal) || IsEdgeOfStandable(f.Point, pos))
                            || step == 0 && IsStandable(f.Normal);
            }
        }
        end = pos;
        return contacts;
    }

    // Resting on an edge the contact normal leans; the edge belongs to a step when the surface just beyond it,
    // seen from above, is one to stand on (a steep slope seen the same way is still the slope).
    private bool IsEdgeOfStandable(Vector3 contact, Vector3 pos)
    {
        var centre = pos + (m_p0 - Transform.Position);
        var away = new Vector3(contact.X - centre.X, 0, contact.Z - centre.Z);
        if (away.LengthSquared() < 1e-8f) return false;
        var origin = contact + Vector3.Normalize(away) * 0.02f + Vector3.UnitY * (SkinWidth + 0.02f);
        return PhysicsWorld.Of(m_context).CastNearest(origin, -Vector3.UnitY, 0, 2 * SkinWidth + 0.06f, CollisionMask(),
                   QueryTriggerInteraction.Ignore, out var hit, this)
               && IsStandable(hit.Normal);
    }

    private bool IsStandable(Vector3 normal) => Vector3.Dot(normal, Vector3.UnitY) >= MathF.Cos(SlopeLimit * MathF.PI / 180f) - 1e-4f;

    // Moves the capsule from pos along motion, stopping the skin width short of what it meets; with slide, the rest
    // of the motion goes on along the surface (a wall's surface stays level, so walls never lift the capsule).
    private Vector3 Sweep(Vector3 pos, Vector3 motion, ref MoveContacts contacts, bool slide, out RayHit? lastHit)
    {
        lastHit = null;
        var offset0 = m_p0 - Transform.Position;
        var offset1 = m_p1 - Transform.Position;
        int mask = CollisionMask();
        for (int i = 0; i < (slide ? MaxSlides : 1); i++)
        {
            float length = motion.Length();
            if (length < 1e-6f) break;
            var dir = motion / length;
            if (!CastCapsule(pos + offset0, pos + offset1, dir, length + SkinWidth, mask, out var hit))
            {
                pos += motion;
                break;
            }
            float travel = MathF.Max(0, hit.Distance - SkinWidth);
            pos += dir * travel;
            var n = hit.Normal;
            lastHit = hit;
            bool standable = IsStandable(n);
            contacts |= standable || n.Y > 0 && dir.Y < 0 ? MoveContacts.Below : n.Y < -0.5f ? MoveContacts.Above : MoveContacts.Sides;
            m_hits.Add(new MoverHit(this, hit.Collider!, hit.Point, n, dir, length - travel));
            if (!slide) break;
            var rest = motion - dir * travel;
            // The sideways pass never climbs: height is gained only by the lift and kept by the drop onto the ground.
            var flat = new Vector3(n.X, 0, n.Z);
            if (flat.LengthSquared() < 1e-8f) break;
            var plane = Vector3.Normalize(flat);
            motion = rest - plane * Vector3.Dot(rest, plane);
            motion.Y = MathF.Min(motion.Y, 0);
        }
        return pos;
    }

    private bool CastCapsule(Vector3 p0, Vector3 p1, Vector3 dir, float maxDistance, int mask, out RayHit hit)
    {
        hit = default;
        float len = Vector3.Distance(p0, p1);
        float r = MathF.Max(1e-4f, m_worldRadius);
        int steps = Math.Min(64, (int)MathF.Ceiling(len / (r * 0.5f)));
        bool found = false;
        var world = PhysicsWorld.Of(m_context);
        for (int i = 0; i <= steps; i++)
        {
            var centre = steps == 0 ? p0 : Vector3.Lerp(p0, p1, i / (float)steps);
            if (world.CastNearest(centre, dir, r, found ? hit.Distance : maxDistance, mask, QueryTriggerInteraction.Ignore, out var h, this)
                && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    // Every layer the collision matrix lets this object's layer touch.
    private int CollisionMask()
    {
        int own = Object.Layer, mask = 0;
        for (int l = 0; l < 32; l++)
            if (!CollisionMatrix.IsIgnored(own, l)) mask |= 1 << l;
        return mask;
    }

    private void ReportHits()
    {
        if (m_hits.Count == 0) return;
        m_behaviours.Clear();
        Object.GetAll(m_behaviours);
        foreach (var hit in m_hits)
            foreach (var b in m_behaviours)
                if (b.Enabled && !ReferenceEquals(b, this)) b.OnMoverHit(hit);
    }
}
