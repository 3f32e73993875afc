using System.Numerics;

namespace Engine;

/// <summary>A sphere that <see cref="CullingBands"/> sorts into distance bands.</summary>
public struct BoundingSphere(Vector3 position, float radius)
{
    public Vector3 Position = position;
    public float Radius = radius;
}
