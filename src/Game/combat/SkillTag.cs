/*
 * Numbers the tags that skills are tested for; PreShiftSkill, for one, picks the kind of movement
 * by Rush, BlinkToTarget, Shift and ReverseJump.
 */
namespace Game.Combat;

/// <summary>The tags a skill record lists.</summary>
public enum SkillTag
{
    SingleHeal = 20, Casting = 24, Channel = 25, OneAnimationClip = 26, RemoveLockedTarget = 38, OnlyUseBaseLayer = 39,
    Shift = 40, NoAnimationClip = 43, DoubleBarShift = 44, noMaskMoveSkill = 45, Dodge = 46, ShiftBack = 47, Rush = 55,
    RushWithoutTarget = 56, BlinkToTarget = 57, MulSkill = 58, Mirror = 59, HighLight = 65, ReverseJump = 96, Rotate = 97,
    NotMove = 98, Melee = 99, MiJi = 100, Catch = 120,
}
