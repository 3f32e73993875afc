using System.Numerics;
using Engine;

namespace Game.Util;

// Transform helpers: facing left or right, and the distance and direction between two transforms.
public static partial class MathTool
{
    /// <summary>Not turned about y (the angle, in 0..360, is not above 0); the yaw is read off the local forward axis, which Euler decompositions of a half turn leave ambiguous.</summary>
    public static bool IsFacingRight(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        if (yaw < 0) yaw += 360;
        return yaw <= 1e-4f;
    }

    public static void FacingRight(Transform t) => t.LocalEulerAngles = Vector3.Zero;

    public static void FacingLeft(Transform t) => t.LocalEulerAngles = new Vector3(0, 180, 0);

    public static float GetDistance(Transform a, Transform b) => GetDistance(a.Position, b.Position);

    public static Vector2 GetDirection(Transform a, Transform b)
    {
        var pa = a.Position;
        var pb = b.Position;
        return new Vector2(pb.X - pa.X, pb.Z - pa.Z);
    }
}
