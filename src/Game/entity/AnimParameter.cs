/*
 * Turns fixed animator names into integer hashes once, in static initializers, so callers pass a
 * ready number instead of hashing text on each use; only the mount's flag waits for its first
 * read.
 */
using Engine;

namespace Game.Entity;

/// <summary>Name hashes of the animator parameters the states set.</summary>
public static class AnimParameter
{
    public static readonly int RunStop = Animator.StringToHash("RunStop");
    public static readonly int IsBreak = Animator.StringToHash("IsBreak");
    public static readonly int MoveSpeed = Animator.StringToHash("MoveSpeed");
    public static readonly int MoveAngle = Animator.StringToHash("MoveAngle");
    /// <summary>
    /// The hashed text, not the field name, must match the animator: here "run01", and "run02"
    /// below.
    /// </summary>
    public static readonly int RunNormal = Animator.StringToHash("run01");
    public static readonly int RunFight = Animator.StringToHash("run02");
    public static readonly int InRide = Animator.StringToHash("InRide");
    public static readonly int RideRun = Animator.StringToHash("rideRun");
    public static readonly int FlyUp = Animator.StringToHash("FlyUp");
    public static readonly int FlyDown = Animator.StringToHash("FlyDown");

    public const string m_mountMovingKey = "Moving";
    /// <summary>
    /// Null means not hashed yet, so even a hash of 0 would count as cached.
    /// </summary>
    private static int? s_mountMoving;

    /// <summary>The mount model's moving flag; hashed on first read.</summary>
    public static int MountMoving => s_mountMoving ??= Animator.StringToHash(m_mountMovingKey);
}
