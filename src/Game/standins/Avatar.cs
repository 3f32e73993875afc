using Game.Entity;
using Ravel;

namespace Game.Net;

// Stands in for the connection's player entity: only what the player data reads of it.
public class Avatar : EntityCommon
{
    public Avatar() => classType = ClassType.Avatar;

    public byte autoCombat;
    public byte followCaptain;
    public ulong guildUUID;

    /// <summary>The entity's Lua table; its field "myFriends" maps a player id to a friend record.</summary>
    public LuaTable? luaEntity;

    /// <summary>The typed Lua side of the entity.</summary>
    public LuaAvatar? luaAvatar;
}
