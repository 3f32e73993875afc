using System.Numerics;

namespace Game.Util;

/// <summary>Equality of 3-D vectors as dictionary keys, by the engine's tolerant vector equality.</summary>
public sealed class V3Comparer : IEqualityComparer<Vector3>
{
    public static readonly V3Comparer Instance = new();

    public bool Equals(Vector3 x, Vector3 y) => MathTool.VecEquals(x, y);

    public int GetHashCode(Vector3 v) => HashCode.Combine(v.X, v.Y, v.Z);
}
