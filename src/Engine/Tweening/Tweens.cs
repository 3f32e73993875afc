using System.Numerics;

namespace Engine;

/// <summary>Starts tweens in the current engine context.</summary>
public static partial class Tweens
{
    /// <summary>A tween of any value: <paramref name="apply"/> gets the eased fraction each step.</summary>
    public static Tween Run(object? target, float duration, Action<float> apply)
    {
        var tween = new Tween(target, duration, apply);
        TweenRunner.For(EngineContext.Current).m_tweens.Add(tween);
        return tween;
    }

    public static Tween Value(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        var from = getter();
        return Run(target, duration, f => setter(from + (to - from) * f));
    }

    /// <summary>Stops every tween of <paramref name="target"/>.</summary>
    public static int StopAll(object target, bool finish = false)
    {
        var list = TweenRunner.For(EngineContext.Current).m_tweens;
        var n = 0;
        foreach (var t in list.ToArray())
        {
            if (!ReferenceEquals(t.m_target, target)) continue;
            t.Stop(finish);
            n++;
        }
        return n;
    }

    public static Tween Move(this Transform t, Vector3 to, float duration)
    {
        var from = t.Position;
        return Run(t, duration, f => t.Position = Vector3.Lerp(from, to, f));
    }

    public static Tween LocalMove(this Transform t, Vector3 to, float duration)
    {
        var from = t.LocalPosition;
        return Run(t, duration, f => t.LocalPosition = Vector3.Lerp(from, to, f));
    }

    public static Tween LocalMoveX(this Transform t, float toX, float duration)
    {
        var from = t.LocalPosition.X;
        return Run(t, duration, f =>
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(from + (toX - from) * f, p.Y, p.Z);
        });
    }

    public static Tween LocalScale(this Transform t, Vector3 to, float duration)
    {
        var from = t.LocalScale;
        return Run(t, duration, f => t.LocalScale = Vector3.Lerp(from, to, f));
    }

    /// <summary>Fades a UI group's alpha.</summary>
    public static Tween Fade(this UiGroup group, float to, float duration)
    {
        var from = group.Alpha;
        return Run(group, duration, f => group.Alpha = from + (to - from) * f);
    }

    /// <summary>Tweens a UI rect's size relative to its anchors.</summary>
    public static Tween UiSize(this UiRect rect, Vector2 to, float duration)
    {
        var from = rect.SizeDelta;
        return Run(rect, duration, f => rect.SizeDelta = Vector2.Lerp(from, to, f));
    }

    /// <summary>
    /// Moves along the points from the current world position, at even speed. A curve is sampled
    /// <paramref name="resolution"/> times per segment to measure its length.
    /// </summary>
    public static Tween Path(this Transform t, Vector3[] points, float duration, PathType type, int resolution = 10)
    {
        var path = new TweenPath(t.Position, points, type, Math.Max(1, resolution));
        return Run(t, duration, f => t.Position = path.At(f));
    }
}
