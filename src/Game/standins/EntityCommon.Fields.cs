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
    public float yaw;
    public uint reportedSpaceId;

    /// <summary>Keeps the position and yaw the player's view reports; the connection sends them.</summary>
    public virtual void updatePlayer(uint currSpaceID, float x, float y, float z, float yaw)
    {
        reportedSpaceId = currSpaceID;
        position = new Vector3(x, y, z);
        this.yaw = yaw;
    }
    public long state2;
}
