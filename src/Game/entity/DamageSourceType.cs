namespace Game.Entity;

/// <summary>What dealt a reported hit.</summary>
public enum DamageSourceType
{
    DST_Default = 0,
    DST_Skill = 1,
    DST_Aureole = 2,
    DST_Buff = 3,
    DST_Creation = 4,
}
