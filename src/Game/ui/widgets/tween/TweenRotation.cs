/*
 * Turns an object on top of UITweener, keeping both ends as Euler degrees and writing a local
 * rotation. Begin converts the present and the wanted rotation to angles before Settle finishes or
 * leaves the tweener running.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Turns its object between two sets of Euler angles, per axis or along the shortest arc.</summary>
public sealed class TweenRotation : UITweener
{
    public Vector3 from, to;
    public bool quaternionLerp;

    public Transform cachedTransform => Transform;

    public Quaternion value { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        float f = Math.Clamp(factor, 0, 1);
        // From 0 to 270 degrees on one axis, the per-axis blend turns through all 270, while Slerp
        // goes 90 the other way.
        value = quaternionLerp
            ? Quaternion.Slerp(Euler(from), Euler(to), f)
            : Euler(from + (to - from) * f);
    }

    private static Quaternion Euler(Vector3 degrees) => Rotations.Euler(degrees);

    public override void SetStartToCurrentValue() => from = Rotations.ToEuler(value);

    public override void SetEndToCurrentValue() => to = Rotations.ToEuler(value);

    public void SetCurrentValueToStart() => value = Euler(from);

    public void SetCurrentValueToEnd() => value = Euler(to);

    public static TweenRotation? Begin(SceneObject go, float duration, Quaternion rot)
    {
        var t = Begin<TweenRotation>(go, duration);
        if (t == null) return null;
        t.from = Rotations.ToEuler(t.value);
        // A quaternion holds no whole turns, so a 360-degree rotation passed here ends as no turn.
        t.to = Rotations.ToEuler(rot);
        return Settle(t, duration);
    }
}
