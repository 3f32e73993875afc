using Game.Util;

namespace Game.Entity;

// Stands in for the common part of the script-driven entities: the fields the helper library reads.
public class EntityCommon : Entity
{
    public ClassType classType;
    public int hostId;
    public byte isBoss;
    public uint spaceNo;
    public uint guildSpaceNo;
    public ulong guildUUID;
    public ulong gbId;
    public ulong homeSpaceOwnerGbId;
    public ushort school;
    public byte sex;
    public int force;
    public byte bornState;
    public byte followCaptain;
    public byte autoCombat;
    public APPEARANCE_INFO? appearance;
}
