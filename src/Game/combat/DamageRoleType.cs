namespace Game.Combat;

// Stands in for the combat subsystem's role of a damage number (whose hit it is); its values arrive with that subsystem.
public enum DamageRoleType
{
}
