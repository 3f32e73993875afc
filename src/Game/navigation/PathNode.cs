using System.Numerics;
using Engine;

namespace Game.Navigation.Waypoints;

/// <summary>One waypoint of a road graph, with the search state the A* keeps on it.</summary>
public sealed class PathNode
{
    public int id;
    public Vector3 position;
    public List<int> outNodeIds = new();
    public List<float> outNodeDis = new();
    public List<int> nearestTel = new();
    public List<float> nearestTelDis = new();
    public int AreaId;
    public int Idx;
    /// <summary>The links as node indices, built at start-up.</summary>
    public List<int> OutNodeIdx = new();
    /// <summary>The length of each link of <see cref="OutNodeIdx"/>, kept beside it so a dropped link takes its length along.</summary>
    public List<float> OutNodeLen = new();
    public SceneObject? Go;
    public List<int> Corners = new();

    public float G;
    public PathNode? Parent;
    public uint Closed;

    // The open list's bookkeeping: the priority the node was queued with and its slot in the heap.
    internal float Priority;
    internal int QueueIndex = -1;
    // The search that last gave the node a cost; its G and Parent hold only for that search.
    internal uint Reached;

    public PathNode() { }

    public PathNode(int id, Vector3 position)
    {
        this.id = id;
        this.position = position;
    }
}

/// <summary>An index entry for the open list's node type; the search does not use it.</summary>
public sealed class PQNode
{
    public int idx;
}
