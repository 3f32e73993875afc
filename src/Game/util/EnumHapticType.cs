/*
 * Names three haptic strengths; numbering starts at 1, so default(EnumHapticType) matches none.
 */
namespace Game.Util;

public enum EnumHapticType
{
    LightImpact = 1,
    MediumImpact = 2,
    HeavyImpact = 3,
}
