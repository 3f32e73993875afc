using System.Numerics;

namespace Game.Combat;

/// <summary>One move of a skill's aim: a direction in camera space (zero keeps the last) and the aimed distance fraction.</summary>
public sealed class IndicatorInfo
{
    public Vector3 Direction;
    public float PositionRatio;

    public IndicatorInfo() { }

    public IndicatorInfo(Vector3 dir, float ratio)
    {
        Direction = dir;
        PositionRatio = ratio;
    }
}
