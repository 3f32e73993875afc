/*
 * Draws only with a live mesh that has indices; bounds are the mesh's box moved by the transform,
 * or an empty box at the object's position.
 */
namespace Engine;

/// <summary>Draws <see cref="SharedMesh"/> at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    [Serialized] private Mesh? m_mesh;

    public Mesh? SharedMesh { get => m_mesh; set => m_mesh = value; }

    internal override bool HasSomethingToDraw => EngineObject.IsAlive(m_mesh) && m_mesh.Indices.Length > 0;

    public override Bounds Bounds =>
        EngineObject.IsAlive(m_mesh) ? m_mesh.Bounds.Transformed(LocalToWorld(Transform)) : new Bounds(Transform.Position, default);
}
