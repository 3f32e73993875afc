using System.Numerics;

namespace Game.Util;

/// <summary>Horizontal (x-z) distances and directions; the height y is ignored.</summary>
public static partial class MathTool
{
    public static float piDivide180 = MathF.PI / 180f;

    /// <summary>Vector equality of the engine: the squared length of the difference is below 9.99999944e-11.</summary>
    public static bool VecEquals(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 9.99999944E-11f;

    public static Vector2 GetVector2(Vector3 a) => new(a.X, a.Z);

    public static float GetDistance(Vector3 a, Vector3 b) => MathF.Sqrt(GetDistanceSqr(a, b));

    public static float GetDistanceSqr(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float GetHeight(Vector3 a, Vector3 b) => MathF.Abs(a.Y - b.Y);

    public static bool IsSameDir(Vector3 v1, Vector3 v2)
    {
        if (VecEquals(v1, Vector3.Zero) || VecEquals(v2, Vector3.Zero)) return false;
        return VecEquals(Vector3.Normalize(v1), Vector3.Normalize(v2));
    }
}
