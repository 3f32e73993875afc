using System.Numerics;

namespace Engine;

public enum NodeProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// Keys of one model node's position, rotation (x, y, z, w) or scale, at rising times, played linearly (rotations by
/// the shorter arc); <paramref name="Path"/> is the node's "/"-separated path below the model's root.
/// </summary>
public sealed record NodeCurve(string Path, NodeProperty Property, float[] Times, Vector4[] Values)
{
    public Vector4 Evaluate(float time)
    {
        int n = Math.Min(Times.Length, Values.Length);
        if (n == 0) return Property == NodeProperty.Scale ? Vector4.One : Property == NodeProperty.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (n == 1 || !(time > Times[0])) return Values[0];
        if (time >= Times[n - 1]) return Values[n - 1];
        int hi = Array.BinarySearch(Times, 0, n, time);
        if (hi < 0) hi = ~hi;
        int lo = hi - 1;
        float span = Times[hi] - Times[lo];
        float f = span > 0 ? (time - Times[lo]) / span : 1;
        if (Property != NodeProperty.Rotation) return Vector4.Lerp(Values[lo], Values[hi], f);
        var a = new Quaternion(Values[lo].X, Values[lo].Y, Values[lo].Z, Values[lo].W);
        var b = new Quaternion(Values[hi].X, Values[hi].Y, Values[hi].Z, Values[hi].W);
        var q = Quaternion.Slerp(a, b, f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
