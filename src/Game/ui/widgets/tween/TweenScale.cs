/*
 * Scales an object on top of UITweener, with OnUpdate writing the blended size to the local scale.
 * Begin starts from the present scale, and Settle applies the end at once without a duration.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Scales its object from <c>from</c> to <c>to</c>.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;
    public bool updateTable;

    public Transform cachedTransform => Transform;

    public Vector3 value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>
    /// Unclamped, so an overshooting curve can exceed the end: from 1 to 2, a factor of 1.2 gives
    /// 2.2.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1 - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenScale? Begin(SceneObject go, float duration, Vector3 scale)
    {
        var t = Begin<TweenScale>(go, duration);
        if (t == null) return null;
        t.from = t.value;
        t.to = scale;
        return Settle(t, duration);
    }
}
