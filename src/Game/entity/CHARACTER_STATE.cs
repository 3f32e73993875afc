namespace Game.Entity;

// Stands in for the avatar subsystem's character states: only the states the helper library and the connection name.
public enum CHARACTER_STATE
{
    CS_FIGHT = 2,
    CS_SERVER_CONTROL = 43,
}
