using Game.Net;
using Game.Util;
using Ravel;

namespace Game.Entity;

// Stands in for the connection's Avatar entity class: its class type and its Lua sides.
public class Avatar : EntityCommon
{
    public Avatar() => classType = ClassType.Avatar;

    /// <summary>The entity's Lua table; its field "myFriends" maps a player id to a friend record.</summary>
    public LuaTable? luaEntity;

    /// <summary>The typed Lua side of the entity.</summary>
    public LuaAvatar? luaAvatar;
}
