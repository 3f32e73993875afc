/*
 * Keeps static lists of the colliders that local navmesh builds read, one list per shape kind,
 * shared by all tagged objects. Enabling a tag adds one collider and disabling it removes that
 * same collider, so the lists follow the enabled objects. Collect turns the lists into build
 * sources for a given box, skipping colliders that are no longer alive.
 */
using System.Numerics;
using Engine;

namespace Game.Navigation;

/// <summary>
/// Marks a scene object whose collision shape feeds the local nav builds. One shape registers per object: a
/// solid box, else its terrain, else its mesh, else its capsule.
/// </summary>
public sealed class NavMeshSourceTag : Behaviour
{
    public static readonly List<MeshCollider> m_meshes = new();
    public static readonly List<HeightfieldCollider> m_terrains = new();
    public static readonly List<BoxCollider> m_boxColliders = new();
    public static readonly List<CapsuleCollider> m_capColliders = new();

    private BoxCollider? m_box;
    private MeshCollider? m_mesh;
    private CapsuleCollider? m_capsule;
    private HeightfieldCollider? m_terrain;
    private bool m_inited;
    /// <summary>
    /// Holds what was really added, so that OnDisabled removes it even if the box has since become
    /// a trigger and the choice would now differ.
    /// </summary>
    private Collider? m_registered;

    protected override void OnEnabled()
    {
        if (!m_inited)
        {
            // The colliders are looked up once; one added after the first enabling is not noticed.
            m_inited = true;
            m_terrain = Object.Get<HeightfieldCollider>();
            m_box = Object.Get<BoxCollider>();
            m_mesh = Object.Get<MeshCollider>();
            m_capsule = Object.Get<CapsuleCollider>();
        }
        // A trigger box does not block the fallbacks: an object with a trigger box and a mesh
        // registers its mesh.
        if (EngineObject.IsAlive(m_box) && !m_box.IsTrigger) Register(m_box, m_boxColliders);
        else if (EngineObject.IsAlive(m_terrain)) Register(m_terrain, m_terrains);
        else if (EngineObject.IsAlive(m_mesh)) Register(m_mesh, m_meshes);
        else if (EngineObject.IsAlive(m_capsule)) Register(m_capsule, m_capColliders);
    }

    private void Register<T>(T shape, List<T> set) where T : Collider
    {
        set.Add(shape);
        m_registered = shape;
    }

    protected override void OnDisabled()
    {
        switch (m_registered)
        {
            case BoxCollider b: m_boxColliders.Remove(b); break;
            case HeightfieldCollider t: m_terrains.Remove(t); break;
            case MeshCollider m: m_meshes.Remove(m); break;
            case CapsuleCollider c: m_capColliders.Remove(c); break;
        }
        m_registered = null;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the order reads left to right: scale, then
    /// rotate, then move.
    /// </summary>
    private static Matrix4x4 LocalToWorld(Transform t) =>
        Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>
    /// The comparisons are inclusive, so boxes that only share a face count as touching.
    /// </summary>
    private static bool Touches(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Refills <paramref name="sources"/> with the registered shapes inside <paramref name="bounds"/> (terrains always), area 0.</summary>
    public static void Collect(List<NavSource> sources, Bounds bounds)
    {
        sources.Clear();
        // Runs before any WorldBounds is read, so that the tests below see current transforms.
        Physics.Sync();
        foreach (var m in m_meshes)
        {
            if (!EngineObject.IsAlive(m) || !EngineObject.IsAlive(m.SharedMesh) || !Touches(m.WorldBounds, bounds)) continue;
            sources.Add(NavSource.Mesh(m.SharedMesh.Vertices, m.SharedMesh.Triangles, LocalToWorld(m.Transform), 0));
        }
        foreach (var t in m_terrains)
        {
            // Terrains skip the bounds test and pass on only their position, without rotation or
            // scale.
            if (!EngineObject.IsAlive(t)) continue;
            sources.Add(NavSource.Heightfield(t.Heights, t.CellSize, t.Transform.Position, 0));
        }
        foreach (var b in m_boxColliders)
        {
            if (!EngineObject.IsAlive(b) || !Touches(b.WorldBounds, bounds)) continue;
            // The centre offset comes first so that it is scaled and rotated with the object: a
            // centre of (1, 0, 0) at scale 2 lands 2 units along the object's X axis.
            sources.Add(NavSource.Box(b.Size, Matrix4x4.CreateTranslation(b.Center) * LocalToWorld(b.Transform), 0));
        }
        foreach (var c in m_capColliders)
        {
            if (!EngineObject.IsAlive(c) || !Touches(c.WorldBounds, bounds)) continue;
            float d = 2 * c.Radius;
            sources.Add(NavSource.Capsule(new Vector3(d, d, d), Matrix4x4.CreateTranslation(c.Center) * LocalToWorld(c.Transform), 0));
        }
    }
}
