using Engine;

namespace Game.Navigation;

// Stands in for a way-point graph of the navigation: its id, found among the objects tagged "WaypointPathfinding".
public sealed class Pathfinding : Behaviour
{
    public const string Tag = "WaypointPathfinding";

    public int wayPointId;

    public static Pathfinding? GetPathFinding(int wayPointId)
    {
        foreach (var go in SceneObject.FindAllByTag(Tag))
        {
            var graph = go.Get<Pathfinding>();
            if (EngineObject.IsAlive(graph) && graph.wayPointId == wayPointId) return graph;
        }
        return null;
    }
}
