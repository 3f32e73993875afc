/*
 * Tells apart two stages of targeting; a default value means Release.
 */
namespace Game.Combat;

public enum TargetStage { Release = 0, Effect = 1 }
