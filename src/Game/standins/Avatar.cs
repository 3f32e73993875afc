namespace Game.Net;

// Stands in for the connection's player entity: only what the player data reads of it.
public class Avatar : EntityCommon
{
    public byte autoCombat;
    public byte followCaptain;
    public ulong guildUUID;
}
