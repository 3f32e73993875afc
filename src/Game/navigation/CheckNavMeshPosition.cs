using Engine;

namespace Game.Navigation;

/// <summary>A debug marker: a cube kept on the nav data under its object, wherever the nearest nav point is.</summary>
public sealed class CheckNavMeshPosition : Behaviour
{
    private SceneObject? m_marker;

    protected override void OnUpdate()
    {
        if (!EngineObject.IsAlive(m_marker))
        {
            m_marker = new SceneObject("NavGo");
            m_marker.Add<MeshRenderer>().SharedMesh = Mesh.Box(UnitCube);
        }
        if (NavMesh.NearestPoint(Transform.Position, out var hit, float.MaxValue, NavUtility.NavWalkableAreaMask))
            m_marker.Transform.Position = hit.Position;
    }

    private static readonly System.Numerics.Vector3 UnitCube = System.Numerics.Vector3.One;
}
