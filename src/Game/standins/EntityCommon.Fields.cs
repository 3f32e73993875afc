using System.Numerics;

namespace Game.Net;

// Stands in for the rest of the common entity part that the helper library reads.
public partial class EntityCommon
{
    public byte isBoss;
    public uint spaceNo;
    public uint guildSpaceNo;
    public ulong gbId;
    public ulong homeSpaceOwnerGbId;
    public ushort school;
    public byte sex;
    public int force;
    public byte bornState;
    public uint level;
    public APPEARANCE_INFO? appearance;
    public Vector3 position;
    public Vector3 direction;
    public bool inWorld = true;
    public bool isControlled;
    public bool ServerSetPosition;
    public long state;
    public long state2;
}
