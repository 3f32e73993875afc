namespace Game.Entity;

// Stands in for the avatar subsystem's character states: only the state the helper library names.
public enum CHARACTER_STATE
{
    CS_FIGHT = 2,
}
