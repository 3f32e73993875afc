using System.Numerics;

namespace Engine;

/// <summary>A point found on the nav data.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    /// <summary>The area of the cell found.</summary>
    public int Area;
    public bool Hit;
}
