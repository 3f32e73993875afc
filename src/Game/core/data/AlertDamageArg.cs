using System.Numerics;
using Game.Combat;

namespace Game.Core;

/// <summary>A damage number to show.</summary>
public sealed class AlertDamageArg
{
    public Vector3 initPos;
    public string? val;
    public DamageRoleType type;
    public DamageType subType;
}
