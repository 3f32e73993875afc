/*
 * Moves an object on top of UITweener: OnUpdate blends from and to and writes value, which
 * worldSpace directs to the world or local position. Begin reads the present position as the
 * start, and Settle jumps to the end when the duration is zero or less.
 */
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>Moves its object (local position, or world with <see cref="worldSpace"/>) from <c>from</c> to <c>to</c>.</summary>
public sealed class TweenPosition : UITweener
{
    public TweenMoveType moveType;
    public Vector3 from, to, offset;
    public bool worldSpace;

    public Transform cachedTransform => Transform;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (worldSpace) Transform.Position = value;
            else Transform.LocalPosition = value;
        }
    }

    public Vector3 position { get => value; set => this.value = value; }

    /// <summary>
    /// The factor is not clamped, so a curve that overshoots carries the object past its end: from
    /// 0 to 10, a factor of 1.1 gives 11.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1 - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos) => Begin(go, duration, pos, null);

    public static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos, bool worldSpace) => Begin(go, duration, pos, (bool?)worldSpace);

    private static TweenPosition? Begin(SceneObject go, float duration, Vector3 pos, bool? worldSpace)
    {
        var t = Begin<TweenPosition>(go, duration);
        if (t == null) return null;
        // Null keeps the flag a reused tweener has. It must be set before value is read below, as
        // it decides the space of from.
        if (worldSpace is { } w) t.worldSpace = w;
        t.from = t.value;
        t.to = pos;
        return Settle(t, duration);
    }
}
