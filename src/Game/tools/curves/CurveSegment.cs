namespace Game.Tools;

/// <summary>One piece of a one-dimensional tone curve, mapping a linear scene value to a display value.</summary>
public abstract class CurveSegment<T>
    where T : struct
{
    public abstract T Eval(T x);
}
