using System.Numerics;

namespace Engine;

/// <summary>Turns colliders into build sources, copying their geometry on the main thread.</summary>
public static class NavSourceCollector
{
    /// <summary>
    /// One source per usable collider: a solid box, a height field, a mesh or a capsule (as the box around it).
    /// Triggers, disabled and destroyed colliders are left out.
    /// </summary>
    public static List<NavSource> FromColliders(IEnumerable<Collider> colliders, int area = NavAreas.Walkable)
    {
        var list = new List<NavSource>();
        foreach (var c in colliders)
        {
            var source = From(c, area);
            if (source is not null) list.Add(source);
        }
        return list;
    }

    /// <summary>The sources of the enabled colliders on <paramref name="layerMask"/> whose boxes touch <paramref name="box"/>.</summary>
    public static List<NavSource> InBox(Bounds box, int layerMask = Physics.AllLayers, int area = NavAreas.Walkable)
    {
        var world = PhysicsWorld.Current;
        world.EnsureSynced(force: true);
        var picked = new List<Collider>();
        foreach (var c in world.Colliders)
        {
            if ((layerMask & (1 << c.Object.Layer)) == 0) continue;
            var b = c.WorldBounds;
            if (b.Max.X < box.Min.X || b.Min.X > box.Max.X || b.Max.Y < box.Min.Y || b.Min.Y > box.Max.Y || b.Max.Z < box.Min.Z || b.Min.Z > box.Max.Z) continue;
            picked.Add(c);
        }
        return FromColliders(picked, area);
    }

    /// <summary>The source of one collider, or null when it gives none.</summary>
    public static NavSource? From(Collider collider, int area = NavAreas.Walkable)
    {
        if (!EngineObject.IsAlive(collider) || !collider.Enabled || collider.IsTrigger) return null;
        var t = collider.Transform;
        var world = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        switch (collider)
        {
            case BoxCollider box:
                return NavSource.Box(box.Size, Matrix4x4.CreateTranslation(box.Center) * world, area);
            case HeightfieldCollider field:
                return NavSource.Heightfield(field.Heights, field.CellSize, t.Position, area);
            case MeshCollider mesh:
                var m = mesh.SharedMesh;
                if (!EngineObject.IsAlive(m)) return null;
                return NavSource.Mesh(m.Vertices, m.Triangles, world, area);
            case CapsuleCollider capsule:
                float d = 2 * capsule.Radius, h = MathF.Max(capsule.Height, d);
                var size = capsule.Direction switch { 0 => new Vector3(h, d, d), 2 => new Vector3(d, d, h), _ => new Vector3(d, h, d) };
                return NavSource.Capsule(size, Matrix4x4.CreateTranslation(capsule.Center) * world, area);
            default:
                return null;
        }
    }
}
