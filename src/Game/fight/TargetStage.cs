/*
 * Names two target stages; a default-initialised value is Release (0).
 */
namespace Game.Fight;

public enum TargetStage { Release = 0, Effect = 1 }
