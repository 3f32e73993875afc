/*
 * Supplies a curve piece whose result is constValue whatever x is.
 */
namespace Game.Tools;

/// <summary>A flat piece.</summary>
public sealed class ConstantCurveSegment : CurveSegment<float>
{
    public float constValue;

    public override float Eval(float x) => constValue;
}
