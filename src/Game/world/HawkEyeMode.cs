namespace Game.World;

/// <summary>How hawk-eye vision colours a model.</summary>
public enum HawkEyeMode
{
    None = -1,
    Normal = 0,
    Target = 1,
    Enemy = 2,
    Special = 3,
    DunTimeFreeze = 4,
    DunTimeUnFreeze = 5,
}
