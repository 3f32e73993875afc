namespace Game.Entity;

// Stands in for the connection's entity base: its id and whether it is the player's own.
public class Entity
{
    public int id;

    /// <summary>The player's entity id, set by the connection when the player's entity arrives.</summary>
    public static int PlayerId { get; set; }

    public bool isPlayer() => id != 0 && id == PlayerId;
}
