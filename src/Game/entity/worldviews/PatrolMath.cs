using System.Numerics;
using Engine;
using Game.Navigation;

namespace Game.Entity;

// What the two walkers share: the lists read without trusting their lengths, the ground probe and the yaw of a heading.
internal static class PatrolMath
{
    public const float GroundProbeHeight = 5000;
    public static readonly int MoveSpeed = Animator.StringToHash("MoveSpeed");
    public static readonly int Run = Animator.StringToHash("run01");

    public static float At(List<float>? list, int index) => list != null && (uint)index < (uint)list.Count ? list[index] : 0;

    /// <summary>The point put on the topmost ground below it; unchanged when no ground is hit.</summary>
    public static Vector3 OnGround(Vector3 p) => NavUtility.GetTopestGroundPos(p, out var g, GroundProbeHeight) ? g : p;

    /// <summary>The yaw in degrees that faces along a horizontal heading; null for a heading of no length.</summary>
    public static float? Yaw(Vector3 heading)
    {
        heading.Y = 0;
        if (heading.LengthSquared() < 1e-12f) return null;
        return MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
    }

    public static void SetRun(Animator? animator, bool run) => animator?.Params.Set(Run, run);
}
