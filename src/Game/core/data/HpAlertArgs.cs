using Game.Combat;

namespace Game.Core;

/// <summary>An HP change alert.</summary>
public sealed class HpAlertArgs
{
    public string? uid;
    public long delta;
    public DamageType type;
}
