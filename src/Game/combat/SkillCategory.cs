/*
 * Gives skill categories fixed numbers, with invalid at the far end of int.
 */
namespace Game.Combat;

public enum SkillCategory { normal = 0, castWithoutAni = 1, castWithAni = 2, invalid = int.MaxValue }
