using System.Numerics;

namespace Game.Navigation.Waypoints;

/// <summary>A path over a road graph; <see cref="PathDistance"/> is a running horizontal length.</summary>
public sealed class WayPath
{
    public int WayId;
    public float PathDistance;
    public readonly List<PathNode> PathNodes = new();

    public int Count => PathNodes.Count;

    public PathNode this[int index] => PathNodes[index];

    public void AddNode(PathNode node) => PathNodes.Add(node);

    public void Insert(int index, PathNode node) => PathNodes.Insert(index, node);

    public void RemoveRange(int index, int count) => PathNodes.RemoveRange(index, count);

    public void Clear()
    {
        PathNodes.Clear();
        PathDistance = 0;
    }

    /// <summary>Adds the horizontal distance from the last node to <paramref name="point"/>; the point is not appended.</summary>
    public void Add(Vector3 point)
    {
        if (PathNodes.Count > 0) PathDistance += Horizontal(PathNodes[^1].position, point);
    }

    public void RemoveLast()
    {
        int n = PathNodes.Count;
        if (n == 0) return;
        if (n >= 2) PathDistance -= Horizontal(PathNodes[n - 2].position, PathNodes[n - 1].position);
        PathNodes.RemoveAt(n - 1);
    }

    internal static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
