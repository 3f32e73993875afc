namespace Game.Entity;

/// <summary>How completely the player witnesses an entity; with a name alone its appearance and outline stay hidden.</summary>
public enum WitnessType
{
    None = 0,
    Complete = 1,
    Name = 2,
    Ignore = 3,
}
