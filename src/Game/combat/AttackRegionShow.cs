using System.Numerics;

namespace Game.Combat;

/// <summary>One attack-region display, as the scripts fill it for a skill's aiming area.</summary>
public sealed class AttackRegionShow
{
    public bool show;
    public AttackRegionType type;
    public bool isCancel;
    public int skillIndex;
    public float skillRangeForRole;
    public float skillCircleRadius;
    public float skillSectorAngle;
    public float skillSectorRadius;
    public float skillLineLength;
    public float skillLineWidth;
    public Vector3 direction;
    public float percent;
}
