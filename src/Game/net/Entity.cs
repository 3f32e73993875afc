/*
 * Holds the state of one server entity and forwards its events to the Lua table that carries its
 * behaviour. The class name is set first, then initLuaEnt binds module and table, and only then
 * can the world flags, the hooks and a native class's __init__ work, since they reach into the
 * scripts. Incoming calls and property updates go to Lua as streams; outgoing calls leave through
 * sendRemoteCall in a Bundle. destroy ends the binding by dropping the table.
 */
using System.Numerics;
using Game.Core;
using Game.Entity;
using Game.Util;
using Ravel;

namespace Game.Net;

/// <summary>
/// The client mirror of one server entity: id, class, position and direction, world and part flags. Its
/// behaviour lives in the Lua module "KBEngine/" + class name, bound through <see cref="LuaEntityInterface"/>.
/// </summary>
public class Entity
{
    public Vector3 _entityLastLocalPos;
    public Vector3 _entityLastLocalDir;
    public bool _entityLastLocalIsOnGround = true;

    public int id;
    private string _className = "";
    public ClassType classType;
    public Vector3 position;
    public Vector3 direction;
    public float velocity;
    public bool isOnGround = true;
    public object? renderObj;
    public bool hasView;
    public bool hasBase;
    public bool hasCell;
    private bool _inWorld;
    public bool isControlled;
    private bool _inited;
    public bool ServerSetPosition;
    public bool isShifting;
    public LuaEntityInterface? luaInterface;
    public LuaTable? luaEntity;
    public ViewEntity? view;

    public string className
    {
        get => _className;
        // Keeps classType in step with the name; null is stored as an empty name.
        set
        {
            _className = value ?? "";
            classType = (ClassType)MyUtils.GetClassType(_className);
        }
    }

    /// <summary>
    /// The setter mirrors the flag into the Lua table. The field changes first, so it keeps the new
    /// value even when the missing module makes the setter throw.
    /// </summary>
    public bool inWorld
    {
        get => _inWorld;
        set
        {
            _inWorld = value;
            Lua().setBoolProp(luaEntity, "inWorld", value);
        }
    }

    public bool inited
    {
        get => _inited;
        set
        {
            _inited = value;
            Lua().setBoolProp(luaEntity, "inited", value);
        }
    }

    // An entity whose class has no module fails here, as every call into its scripts does.
    private LuaEntityInterface Lua() =>
        luaInterface ?? throw new InvalidOperationException("entity " + id + " of class " + _className + " has no Lua module");

    public static void clear() { }

    // A native class's typed interface onto its table; a class whose module is missing has no table to cast.
    protected T Cast<T>() where T : class =>
        (luaEntity ?? throw new InvalidOperationException("entity " + id + " of class " + _className + " has no Lua table")).Cast<T>();

    /// <summary>
    /// Both lookups go by class name, so className must be set before this. It must also precede
    /// __init__ in classes such as Avatar, whose Cast throws while luaEntity is null.
    /// </summary>
    public void initLuaEnt()
    {
        luaInterface = LuaEntityDef.getluaInterface(_className);
        luaEntity = LuaEntityDef.newLuaEntity(_className, id);
    }

    public void destroy()
    {
        // Components go first, while the Lua table still exists; onDestroy sets it to null.
        detachComponents();
        onDestroy();
    }

    public bool isPlayer() => KBEngineApp.app is { } app && id == app.entity_id;

    /// <summary>
    /// Only the table is dropped; luaInterface stays, so a later hook would reach the module with a
    /// null table.
    /// </summary>
    public virtual void onDestroy()
    {
        Lua().onDestroy(luaEntity);
        luaEntity = null;
    }

    /// <summary>
    /// Puts the read position back where it was, even when the script throws, so the caller has to
    /// step over the arguments itself. onUpdatePropertys does not rewind.
    /// </summary>
    public virtual void onRemoteMethodCall(MemoryStream stream)
    {
        var rpos = stream.rpos;
        try
        {
            Lua().onRemoteMethodCall(luaEntity, stream);
        }
        finally
        {
            stream.rpos = rpos;
        }
    }

    public virtual void onUpdatePropertys(MemoryStream stream) => Lua().onUpdatePropertys(luaEntity, stream);
    public virtual void onGetBase() => hasBase = true;
    public virtual void onGetCell() => hasCell = true;
    public virtual void onLoseCell() => hasCell = false;
    public virtual void onComponentsEnterworld() { }
    public virtual void onComponentsLeaveworld() { }
    public virtual void __init__() { }
    public virtual void callPropertysSetMethods() => Lua().callPropertysSetMethods(luaEntity);
    public virtual void attachComponents() { }
    public virtual void detachComponents() { }

    /// <summary>
    /// While shifting, nothing is recorded or announced. For the player, ServerSetPosition is
    /// raised even outside the world, but the event is sent only once inWorld is set; other
    /// entities send it either way.
    /// </summary>
    public virtual void onSetPosition()
    {
        if (isShifting) return;
        var player = isPlayer();
        if (player) ServerSetPosition = true;
        if (player && !inWorld) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_POSITION, [id, position]);
    }

    public virtual void onSetDirection()
    {
        if (isShifting) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_SET_DIRECTION, [id, direction]);
    }

    public virtual void onEnterWorld() => Lua().onEnterWorld(luaEntity);
    public virtual void onLeaveWorld() => Lua().onLeaveWorld(luaEntity);
    public virtual void onEnterSpace() => Lua().onEnterSpace(luaEntity);
    public virtual void onLeaveSpace() => Lua().onLeaveSpace(luaEntity);
    public virtual void onPositionChanged(Vector3 oldValue) => Lua().onPositionChanged(luaEntity, oldValue);
    public virtual void onUpdateVolatileData() { }
    public virtual void onDirectionChanged(Vector3 oldValue) => Lua().onDirectionChanged(luaEntity, oldValue);
    public virtual void onControlled(bool isControlled_) => isControlled = isControlled_;

    /// <summary>
    /// The flag is set before the hooks, so scripts already see the entity in the world. It is also
    /// set outside Guarded: a missing module throws to the caller here, while errors in the hooks
    /// are only logged. If onEnterWorld throws, the components' hook is skipped.
    /// </summary>
    public virtual void enterWorld()
    {
        inWorld = true;
        Guarded("::onEnterWorld: error=", static e => { e.onEnterWorld(); e.onComponentsEnterworld(); });
    }

    /// <summary>
    /// As in enterWorld, the flag changes first, so the leave hooks run with inWorld already false.
    /// </summary>
    public virtual void leaveWorld()
    {
        inWorld = false;
        Guarded("::onLeaveWorld: error=", static e => { e.onLeaveWorld(); e.onComponentsLeaveworld(); });
    }

    public virtual void enterSpace()
    {
        inWorld = true;
        Guarded("::onEnterSpace: error=", static e => e.onEnterSpace());
    }

    public virtual void leaveSpace()
    {
        inWorld = false;
        Guarded("::onLeaveSpace: error=", static e => e.onLeaveSpace());
    }

    // The scripts' errors in the world and space hooks are logged and do not stop the caller.
    private void Guarded(string what, Action<Entity> hooks)
    {
        try
        {
            hooks(this);
        }
        catch (Exception e)
        {
            Dbg.ERROR_MSG(_className + what + e.Message);
        }
    }

    /// <summary>
    /// Ignores an update for a space other than the app's current one; a space id of 0 skips that
    /// check. Only the yaw, kept in direction.Z, is replaced, and X and Y keep their values.
    /// </summary>
    public virtual void updatePlayer(uint currSpaceID, float x, float y, float z, float yaw)
    {
        if (currSpaceID != 0 && KBEngineApp.app is { } app && currSpaceID != app.spaceID) return;
        position = new Vector3(x, y, z);
        direction.Z = yaw;
    }

    /// <summary>
    /// Converts in place, so it may run only once per radian value: a second call would turn 180
    /// into about 10313.
    /// </summary>
    public virtual void ToAngleOfDirection()
    {
        direction = new Vector3(ToDegrees(direction.X), ToDegrees(direction.Y), ToDegrees(direction.Z));
    }

    /// <summary>
    /// 6.2831855 is a full turn in radians, so 1.5708 gives about 90.
    /// </summary>
    internal static float ToDegrees(float radians) => radians * 360f / 6.2831855f;

    /// <summary>
    /// Without a base part the call is dropped silently; callCellRemoteMethod does the same without
    /// a cell part.
    /// </summary>
    public void callBaseRemoteMethod(ushort methodID, LuaMemStream stream, ushort offset, ushort size, ushort entitycomponentPropertyID)
    {
        if (hasBase) sendRemoteCall("Entity_onRemoteMethodCall", methodID, stream, offset, size, entitycomponentPropertyID);
    }

    public void callCellRemoteMethod(ushort methodID, LuaMemStream stream, ushort offset, ushort size, ushort entitycomponentPropertyID)
    {
        if (hasCell) sendRemoteCall("Baseapp_onRemoteCallCellMethodFromClient", methodID, stream, offset, size, entitycomponentPropertyID);
    }

    /// <summary>
    /// Checks the app, the argument range and the message table before it takes a bundle from the
    /// pool, so an early return leaves none to give back.
    /// </summary>
    private void sendRemoteCall(string message, ushort methodID, LuaMemStream stream, ushort offset, ushort size, ushort componentID)
    {
        var app = KBEngineApp.app;
        if (app == null) return;
        // A range past the shared buffer would send a body shorter than its length field says.
        if (!LuaMemStream.CheckRange(offset, size))
        {
            Dbg.ERROR_MSG("Entity::callMethod(" + methodID + "): range " + offset + "+" + size + " is outside the " + LuaMemStream.BUFFER_MAX + "-byte argument buffer, not sent");
            return;
        }
        if (app.currserver == "loginapp") Dbg.ERROR_MSG(_className + "::callMethod(" + methodID + "), currserver=!" + app.currserver);
        if (!Messages.messages.TryGetValue(message, out var msg))
        {
            Dbg.ERROR_MSG("Entity::callMethod: message " + message + " is not in the message table");
            return;
        }
        var bundle = Bundle.createObject();
        bundle.newMessage(msg);
        // The body order is fixed: entity id (4 bytes), component property id (2), method id (2),
        // then the raw arguments, so size 10 gives an 18-byte body.
        bundle.writeInt32(id);
        bundle.writeUint16(componentID);
        bundle.writeUint16(methodID);
        bundle.writeRawStream(stream.m_Datas, offset, size);
        // Passing true holds the call to a finished hello; send also returns the bundle to its
        // pool.
        bundle.send(app.networkInterface(), true);
    }
}
