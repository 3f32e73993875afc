using System.Numerics;

namespace Engine;

/// <summary>
/// Reports the character movers that enter, stay in and leave the trigger box or sphere of its object (a box
/// when it has both), once per frame after the updates: a mover's capsule counts as inside when it touches the
/// shape. Movers on layers the collision matrix keeps apart from the shape's layer are not seen.
/// </summary>
public sealed class TriggerVolume : Behaviour
{
    private readonly List<CharacterMover> m_inside = new();
    private readonly List<CharacterMover> m_now = new();

    public event Action<Collider>? Entered;
    public event Action<Collider>? Stayed;
    public event Action<Collider>? Exited;

    /// <summary>The movers inside at the last check.</summary>
    public IReadOnlyList<CharacterMover> Inside => m_inside;

    protected override void OnLateUpdate() => Check();

    /// <summary>Compares who is inside now with the last check and raises the events (exits first).</summary>
    public void Check()
    {
        var box = Object.Get<BoxCollider>();
        var sphere = box is null ? Object.Get<SphereCollider>() : null;
        Collider? shape = box ?? (Collider?)sphere;
        m_now.Clear();
        if (shape is not null && shape.ActiveAndEnabled)
        {
            var world = PhysicsWorld.Current;
            world.EnsureSynced();
            var colliders = world.Colliders;
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i] is CharacterMover m && m.ActiveAndEnabled && !CollisionMatrix.IsIgnored(Object.Layer, m.Object.Layer)
                    && m.WorldBounds.Intersects(shape.WorldBounds) && (box is not null ? Touches(box, m) : Touches(sphere!, m)))
                    m_now.Add(m);
        }
        for (int i = m_inside.Count - 1; i >= 0; i--)
        {
            var m = m_inside[i];
            if (m_now.Contains(m) && EngineObject.IsAlive(m)) continue;
            m_inside.RemoveAt(i);
            if (EngineObject.IsAlive(m)) Exited?.Invoke(m);
            if (!ActiveAndEnabled) return;
        }
        foreach (var m in m_now)
        {
            if (!ActiveAndEnabled) return;
            if (m_inside.Contains(m)) { Stayed?.Invoke(m); continue; }
            m_inside.Add(m);
            Entered?.Invoke(m);
        }
    }

    protected override void OnDisabled() => m_inside.Clear();

    private static bool Touches(BoxCollider box, CharacterMover mover)
    {
        var (p0, p1, r) = mover.WorldCapsule;
        // The capsule axis sampled at its ends and middle is close enough for a walking character in a box.
        return Near(box, p0, r) || Near(box, (p0 + p1) * 0.5f, r) || Near(box, p1, r);
    }

    private static bool Touches(SphereCollider sphere, CharacterMover mover)
    {
        var (p0, p1, r) = mover.WorldCapsule;
        float reach = sphere.WorldRadius + r;
        return ShapeMath.DistanceSqPointSegment(sphere.WorldCenter, p0, p1) <= reach * reach;
    }

    private static bool Near(BoxCollider box, Vector3 p, float radius)
    {
        var local = Vector3.Transform(p, box.m_worldInverse);
        var half = box.Size * 0.5f;
        var closest = Vector3.Clamp(local, box.Center - half, box.Center + half);
        return Vector3.DistanceSquared(Vector3.Transform(closest, box.m_world), p) <= radius * radius;
    }
}
