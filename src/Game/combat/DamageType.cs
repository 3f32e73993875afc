/*
 * Numbers the kinds of damage number from 0 to 17 and then 20, with each value written out so that
 * adding or reordering members leaves the others unchanged.
 */
namespace Game.Combat;

// Stands in for the combat subsystem's kinds of damage number.
public enum DamageType
{
    DT_Null_DAMAGE = 0,
    DT_COMMON_DAMAGE = 1,
    DT_CRIT_DAMAGE = 2,
    DT_MISS_DAMAGE = 3,
    DT_DODGE_DAMAGE = 4,
    DT_HEAL_DAMAGE = 5,
    DT_HEAL_CRIT_DAMAGE = 6,
    DT_IMMUNE_PHYSICAL = 7,
    DT_ABSORB_DAMAGE = 8,
    DT_IMMUNE_STATE = 9,
    DT_RESIST_STATE = 10,
    DT_HIT_STATE = 11,
    DT_BLOOD_SUCK = 12,
    DT_HP_ELIMINATE = 13,
    DT_HIT_CATCH = 14,
    DT_IMMUNE_MAGIC = 15,
    DT_IMMUNE_ASSISTANT = 16,
    DT_SHARE_DAMAGE = 17,
    DT_MING_HUN = 20,
}
