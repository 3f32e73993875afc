/*
 * Mirrors the server's entities from a stream of messages whose order matters. Property messages
 * usually come before their entity exists: they are copied and kept, and makeEntity replays them
 * once the proxy message or the enter-world message creates the entity. Entering the world also
 * fills the alias table, through which the optimized messages name an entity by its position. The
 * player's entity is treated apart: it outlives leaving the world and clearSpace(false), while
 * others are destroyed. World handlers first ask takesWorld and return with nothing changed if it
 * refuses.
 */
using System.Numerics;
using Game.Core;

namespace Game.Net;

/// <summary>
/// The entity side of the connection: the mirrored entities by id, the alias table of the optimized messages,
/// kept property messages of entities not yet made, the space data, and the handlers of the entity messages.
/// Everything here runs on the thread that handles received messages, the main thread.
/// </summary>
public partial class KBEngineApp
{
    /// <summary>
    /// Holds controlled entities other than the player's own. loseControlled takes an entity out
    /// before it is destroyed, so the list does not keep a dead one.
    /// </summary>
    private readonly List<Entity> _controlledEntities = new();
    /// <summary>
    /// Taken from the entity's own position when an existing entity enters the world and when one
    /// enters a space.
    /// </summary>
    protected Vector3 _entityServerPos;
    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case apart.
    /// </summary>
    private readonly Dictionary<string, string> _spacedatas = new(StringComparer.Ordinal);
    public Dictionary<int, Entity> entities = new();
    /// <summary>
    /// An alias is an index into this list, so order is part of the protocol. With [7, 9, 12],
    /// removing 9 makes alias 1 mean 12; adds and removals must therefore follow the message order
    /// exactly.
    /// </summary>
    private readonly List<int> _entityIDAliasIDList = new();
    /// <summary>
    /// Used when enableBufferMultiMsgs is false: at most one kept message for each entity id.
    /// </summary>
    private readonly Dictionary<int, MemoryStream> _bufferedCreateEntityMessages = new();
    /// <summary>
    /// Used when enableBufferMultiMsgs is true: messages by entity id, in order of arrival, which
    /// is also the replay order.
    /// </summary>
    private readonly Dictionary<int, List<MemoryStream>> _bufferedCreateEntityMessagesMulti = new();
    // Every entity that comes into view has a list of kept messages for a moment; the emptied lists are reused.
    private readonly Stack<List<MemoryStream>> _keptListPool = new();
    public uint spaceID;
    public string spaceResPath = "";
    public bool isLoadedGeometry;
    /// <summary>
    /// Picks the store for both keeping and replaying. Changing it while messages are kept strands
    /// those in the other store until resetSpace frees them.
    /// </summary>
    public bool enableBufferMultiMsgs = true;

    // ---- queries -----------------------------------------------------------------------------------------

    public Entity? player() => entities.GetValueOrDefault(entity_id);
    public Entity? getEntity(int eid) => entities.GetValueOrDefault(eid);
    public Entity? findEntity(int entityID) => entities.GetValueOrDefault(entityID);
    /// <summary>
    /// A missing key gives an empty string, so a caller cannot tell it from a key stored with an
    /// empty value.
    /// </summary>
    public string getSpaceData(string key) => _spacedatas.GetValueOrDefault(key, "");

    /// <summary>The alias table, for the tests of the optimized messages.</summary>
    internal IReadOnlyList<int> aliasIDs => _entityIDAliasIDList;

    internal int keptPropertyMessages => _bufferedCreateEntityMessages.Count + _bufferedCreateEntityMessagesMulti.Values.Sum(l => l.Count);

    /// <summary>
    /// Reads one byte or four, so both ends must agree on the form or the rest of the message is
    /// read from the wrong place. One byte is used when aliases are enabled and the table holds
    /// fewer than 256 ids.
    /// </summary>
    public int getViewEntityIDFromStream(MemoryStream stream)
    {
        if (!_args!.useAliasEntityID || _entityIDAliasIDList.Count >= 256) return stream.readInt32();
        var alias = stream.readUint8();
        // With the table [7, 9], byte 1 gives 9, while byte 5 is past the end and gives 0, which
        // the callers then look up like any other id.
        return alias < _entityIDAliasIDList.Count ? _entityIDAliasIDList[alias] : 0;
    }

    // ---- the player's proxy ------------------------------------------------------------------------------

    public virtual void Client_onCreatedProxies(ulong rndUUID, int eid, string entityType)
    {
        if (!takesWorld("Client_onCreatedProxies")) return;
        if (isReconnecting)
        {
            isReconnecting = false;
            sendBusEvent(EventDef.EVENT_NET_RECONNECTED_SUCCESS, EventMgr.EmptyArgs);
        }
        Dbg.DEBUG_MSG("KBEngine::Client_onCreatedProxies: eid(" + eid + "), entityType(" + entityType + ")!");
        // Set before the entity is made, so that player() finds it as soon as makeEntity registers
        // it, including from hooks that run during the property replay.
        entity_uuid = rndUUID;
        entity_id = eid;
        entity_type = entityType;

        // clearSpace(false) spares the player's entity, so a relogin that gets the same id ends
        // here: the object is reused and just the kept messages are applied.
        if (entities.ContainsKey(eid))
        {
            dealBufferedEntityMsgs(eid);
            return;
        }
        var entity = makeEntity(eid, entityType, asProxy: true);
        finishEntity(entity);
        // Called after finishEntity, so the set methods run on an entity with its components
        // attached and inited true.
        if (_args!.isOnInitCallPropertysSetMethods) entity.callPropertysSetMethods();
    }

    // Made with its native class or as a common entity, registered, bound, and given its kept properties.
    private Entity makeEntity(int eid, string entityType, bool asProxy)
    {
        // The proxy message gives the entity its base side here, the enter-world message its cell
        // side.
        var entity = EntityTypes.create(entityType);
        entity.id = eid;
        entity.className = entityType;
        if (asProxy) entity.onGetBase();
        else entity.onGetCell();
        // Must come before the replay: dealBufferedEntityMsgs goes through onUpdatePropertys_,
        // which would find no entity and keep the messages all over again.
        entities[eid] = entity;
        entity.initLuaEnt();
        dealBufferedEntityMsgs(eid);
        return entity;
    }

    private static void finishEntity(Entity entity)
    {
        // inited turns true last, so it is still false during the property replay, __init__ and
        // attachComponents.
        entity.__init__();
        entity.attachComponents();
        entity.inited = true;
    }

    // ---- properties and remote calls ---------------------------------------------------------------------

    public virtual void Client_onUpdatePropertys(MemoryStream stream) => onUpdatePropertys_(stream.readInt32(), stream);

    public virtual void Client_onUpdatePropertysOptimized(MemoryStream stream) => onUpdatePropertys_(getViewEntityIDFromStream(stream), stream);

    /// <summary>
    /// An unknown id is no error here: the message is kept until makeEntity asks for it.
    /// </summary>
    public void onUpdatePropertys_(int eid, MemoryStream stream)
    {
        if (!takesWorld("Client_onUpdatePropertys")) return;
        if (entities.TryGetValue(eid, out var entity))
        {
            entity.onUpdatePropertys(stream);
            return;
        }
        // In single mode the first message for an id is the one kept; a second is logged and
        // dropped.
        if (!enableBufferMultiMsgs && _bufferedCreateEntityMessages.ContainsKey(eid))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onUpdatePropertys: entity(" + eid + ") not found!");
            return;
        }
        var kept = keepPropertyMessage(eid, stream);
        if (enableBufferMultiMsgs)
        {
            if (!_bufferedCreateEntityMessagesMulti.TryGetValue(eid, out var list))
                _bufferedCreateEntityMessagesMulti[eid] = list = _keptListPool.TryPop(out var free) ? free : new List<MemoryStream>();
            list.Add(kept);
        }
        else
        {
            _bufferedCreateEntityMessages[eid] = kept;
        }
    }

    // The copy is written as a plain property message with the resolved id: a message that named its entity
    // by a one-byte alias would otherwise replay from before its own start. Appending grows the pooled
    // stream, so a message larger than one pooled buffer is kept whole.
    private static MemoryStream keepPropertyMessage(int eid, MemoryStream stream)
    {
        var kept = MemoryStream.createObject();
        kept.writeInt32(eid);
        // Copies the unread part alone. With rpos 1 and wpos 21, 20 bytes follow the 4 of the id,
        // and the caller's read position does not move.
        kept.append(stream.data(), stream.rpos, stream.wpos - stream.rpos);
        return kept;
    }

    /// <summary>
    /// The entity must already be in entities. With nothing kept for the id, the call does nothing.
    /// </summary>
    public void dealBufferedEntityMsgs(int eid)
    {
        if (!enableBufferMultiMsgs)
        {
            if (!_bufferedCreateEntityMessages.TryGetValue(eid, out var kept)) return;
            Client_onUpdatePropertys(kept);
            _bufferedCreateEntityMessages.Remove(eid);
            kept.reclaimObject();
            return;
        }
        if (!_bufferedCreateEntityMessagesMulti.TryGetValue(eid, out var list)) return;
        // A failing replay leaves the kept messages in place, each at its start.
        foreach (var kept in list)
        {
            var rpos = kept.rpos;
            try
            {
                Client_onUpdatePropertys(kept);
            }
            finally
            {
                // Messages that succeeded are rewound too: if the third of four throws, a later
                // attempt starts from the first again.
                kept.rpos = rpos;
            }
        }
        // The entry goes before the streams are reclaimed, so the dictionary does not point at a
        // stream that is back in the pool.
        _bufferedCreateEntityMessagesMulti.Remove(eid);
        foreach (var kept in list) kept.reclaimObject();
        // Emptied before it is pushed, because the next taker adds to the list without clearing
        // it.
        list.Clear();
        _keptListPool.Push(list);
    }

    public virtual void Client_onRemoteMethodCall(MemoryStream stream) => onRemoteMethodCall_(stream.readInt32(), stream);

    public virtual void Client_onRemoteMethodCallOptimized(MemoryStream stream) => onRemoteMethodCall_(getViewEntityIDFromStream(stream), stream);

    /// <summary>
    /// Calls are not kept as properties are: one for an unknown entity is logged and lost.
    /// </summary>
    public void onRemoteMethodCall_(int eid, MemoryStream stream)
    {
        if (!takesWorld("Client_onRemoteMethodCall")) return;
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onRemoteMethodCall: entity(" + eid + ") not found!");
            return;
        }
        entity.onRemoteMethodCall(stream);
    }

    // ---- world and space ---------------------------------------------------------------------------------

    public virtual void Client_onEntityEnterWorld(MemoryStream stream)
    {
        if (!takesWorld("Client_onEntityEnterWorld")) return;
        var eid = stream.readInt32();
        // The player's own entity gets no alias. The slot is taken before the entity is looked up,
        // so an entity that proves unknown still holds its place and later aliases do not shift.
        if (entity_id > 0 && entity_id != eid) _entityIDAliasIDList.Add(eid);

        // The id is one byte wide for up to 255 known types and two bytes from 256 on, so the
        // width depends on the loaded type table.
        var uentityType = EntityTypes.entitiesNames.Count > 255 ? stream.readUint16() : stream.readUint8();
        sbyte isOnGround = 1;
        // The byte is optional; without it the entity counts as being on the ground.
        if (stream.length() > 0) isOnGround = stream.readInt8();

        // Checked before the lookup, so an unknown type also stops the message for an entity that
        // already exists.
        if (!EntityTypes.entitiesNames.TryGetValue(uentityType, out var entityType))
            throw new InvalidDataException("KBEngine::Client_onEntityEnterWorld: unknown entity type id " + uentityType + " of entity(" + eid + ")");

        if (!entities.TryGetValue(eid, out var entity))
        {
            // An entity is made here only if property messages were kept for it; their arrival
            // first is what announces it.
            if (!_bufferedCreateEntityMessages.ContainsKey(eid) && !_bufferedCreateEntityMessagesMulti.ContainsKey(eid))
            {
                Dbg.ERROR_MSG("KBEngine::Client_onEntityEnterWorld: entity(" + eid + ") not found!");
                return;
            }
            entity = makeEntity(eid, entityType, asProxy: false);
            // Set between the two steps so that __init__ already sees it.
            entity.isOnGround = isOnGround > 0;
            finishEntity(entity);
        }
        else
        {
            // A repeated enter for an entity already in the world changes nothing more. Otherwise
            // this is typically the player, made earlier by its proxy message and now gaining its
            // cell; aliases and entities of the earlier view are dropped.
            if (entity.inWorld) return;
            _entityIDAliasIDList.Clear();
            clearEntities(false);
            // clearEntities empties the table and puts back just the player, so this entry makes
            // sure the entity can be found by its id.
            entities[entity.id] = entity;
            entity.onGetCell();
            _entityServerPos = entity.position;
            entity.isOnGround = isOnGround > 0;
        }

        // Set before the hook, so enterWorld sees the entity as in the world, and a repeated
        // message is turned away even if the hook throws.
        entity.inWorld = true;
        entity.enterWorld();
        if (_args!.isOnInitCallPropertysSetMethods) entity.callPropertysSetMethods();
    }

    public virtual void Client_onEntityLeaveWorldOptimized(MemoryStream stream) => Client_onEntityLeaveWorld(getViewEntityIDFromStream(stream));

    public virtual void Client_onEntityLeaveWorld(int eid)
    {
        if (!takesWorld("Client_onEntityLeaveWorld")) return;
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onEntityLeaveWorld: entity(" + eid + ") not found!");
            return;
        }
        // The hook runs while the entity is still registered, so it can be looked up by id from
        // there.
        if (entity.inWorld) entity.leaveWorld();
        // The player loses its space and cell but stays registered, ready to enter the world
        // again.
        if (entity_id == eid)
        {
            clearSpace(false);
            entity.onLoseCell();
            return;
        }
        loseControlled(entity);
        entities.Remove(eid);
        entity.destroy();
        // Closes the gap, moving each later entity down by one alias.
        _entityIDAliasIDList.Remove(eid);
    }

    public virtual void Client_onEntityEnterSpace(MemoryStream stream)
    {
        if (!takesWorld("Client_onEntityEnterSpace")) return;
        var eid = stream.readInt32();
        // Stored before the lookup, so the space changes even when the entity is unknown.
        spaceID = stream.readUint32();
        sbyte isOnGround = 1;
        if (stream.length() > 0) isOnGround = stream.readInt8();
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onEntityEnterSpace: entity(" + eid + ") not found!");
            return;
        }
        entity.isOnGround = isOnGround > 0;
        _entityServerPos = entity.position;
        entity.enterSpace();
    }

    public virtual void Client_onEntityLeaveSpace(int eid)
    {
        if (!takesWorld("Client_onEntityLeaveSpace")) return;
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onEntityLeaveSpace: entity(" + eid + ") not found!");
            return;
        }
        // The hook runs before clearSpace, so the space data can still be read in it.
        entity.leaveSpace();
        clearSpace(false);
    }

    public virtual void Client_onEntityDestroyed(int eid)
    {
        if (!takesWorld("Client_onEntityDestroyed")) return;
        Dbg.DEBUG_MSG("KBEngine::Client_onEntityDestroyed: entity(" + eid + ")");
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onEntityDestroyed: entity(" + eid + ") not found!");
            return;
        }
        if (entity.inWorld)
        {
            // clearSpace(false) keeps the player registered, so its own leaveWorld and destroy
            // still run below. Unlike leaving the world, this message removes the player's entity
            // too.
            if (entity_id == eid) clearSpace(false);
            entity.leaveWorld();
        }
        loseControlled(entity);
        entities.Remove(eid);
        entity.destroy();
    }

    private void loseControlled(Entity entity)
    {
        // Remove returns true just for a listed entity, so the event is not fired for the player
        // or for one that was not controlled.
        if (_controlledEntities.Remove(entity)) Event.fireOut(EventOutTypes.onLoseControlledEntity, entity);
    }

    public virtual void Client_onControlEntity(int eid, sbyte isControlled)
    {
        if (!takesWorld("Client_onControlEntity")) return;
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onControlEntity: entity(" + eid + ") not found!");
            return;
        }
        var isCont = isControlled != 0;
        if (isCont)
        {
            // Thrown before the list or the flag is touched, so a refused message leaves both as
            // they were.
            if (player() == null) throw new InvalidOperationException("KBEngine::Client_onControlEntity: control of entity(" + eid + ") with no player entity");
            // A repeated grant adds no second entry. The player's own entity is not listed, yet
            // still gets the flag and the callback below.
            if (entity_id != eid && !_controlledEntities.Contains(entity)) _controlledEntities.Add(entity);
        }
        else
        {
            _controlledEntities.Remove(entity);
        }
        entity.isControlled = isCont;
        // The list and flag are already changed, and stay so if the hook throws; in that case the
        // onControlled event is not fired.
        try
        {
            entity.onControlled(isCont);
            Event.fireOut(EventOutTypes.onControlled, entity, isCont);
        }
        catch (Exception e)
        {
            Dbg.ERROR_MSG("KBEngine::Client_onControlEntity: entity id = " + eid + ", is controlled = " + isCont + ", error = " + e.Message);
        }
    }

    // ---- space data --------------------------------------------------------------------------------------

    public virtual void Client_initSpaceData(MemoryStream stream)
    {
        if (!takesWorld("Client_initSpaceData")) return;
        spaceID = stream.readUint32();
        // Pairs are read until no bytes remain, as the message carries no count. They are added to
        // what is stored, and older keys stay.
        while (stream.length() > 0)
        {
            var key = stream.readString();
            var val = stream.readString();
            Client_setSpaceData(spaceID, key, val);
        }
        Dbg.DEBUG_MSG("KBEngine::Client_initSpaceData: spaceID(" + spaceID + "), size(" + _spacedatas.Count + ")!");
    }

    public virtual void Client_setSpaceData(uint spaceID, string key, string value)
    {
        if (!takesWorld("Client_setSpaceData")) return;
        Dbg.DEBUG_MSG("KBEngine::Client_setSpaceData: spaceID(" + spaceID + "), key(" + key + "), value(" + value + ")!");
        _spacedatas[key] = value;
        // This key also names the geometry of the space; the value is recorded as its path before
        // the general event goes out.
        if (key == "_mapping") addSpaceGeometryMapping(spaceID, value);
        Event.fireOut(EventOutTypes.onSetSpaceData, spaceID, key, value);
    }

    public virtual void Client_delSpaceData(uint spaceID, string key)
    {
        if (!takesWorld("Client_delSpaceData")) return;
        Dbg.DEBUG_MSG("KBEngine::Client_delSpaceData: spaceID(" + spaceID + "), key(" + key + ")");
        _spacedatas.Remove(key);
        Event.fireOut(EventOutTypes.onDelSpaceData, spaceID, key);
    }

    public void addSpaceGeometryMapping(uint uspaceID, string respath)
    {
        Dbg.DEBUG_MSG("KBEngine::addSpaceGeometryMapping: spaceID(" + uspaceID + "), respath(" + respath + ")!");
        spaceID = uspaceID;
        isLoadedGeometry = true;
        spaceResPath = respath;
        Event.fireOut(EventOutTypes.addSpaceGeometryMapping, respath);
    }

    // ---- streamed data -----------------------------------------------------------------------------------

    public virtual void Client_onStreamDataStarted(short id, short dataTypeId, uint datasize, string descr) =>
        sendBusEvent(EventDef.EVENT_KBE_STARTTRANSFERSTREAMDATA, [id, dataTypeId, datasize, descr]);

    /// <summary>
    /// The stream itself is passed, not a copy, so a listener that reads it moves the shared read
    /// position.
    /// </summary>
    public virtual void Client_onStreamDataRecv(MemoryStream stream) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_KBE_TRANSFERSTREAMDATA, [stream]);

    public virtual void Client_onStreamDataCompleted(short id) =>
        sendBusEvent(EventDef.EVENT_KBE_ENDTRANSFERSTREAMDATA, [id]);

    // ---- tear-down ---------------------------------------------------------------------------------------

    public virtual void clearEntities(bool isall)
    {
        _controlledEntities.Clear();
        // With false the player's entity is neither told to leave nor destroyed; it is put back
        // under its id at the end.
        var keep = isall ? null : player();
        // A hook that fails must not leave the others undestroyed.
        foreach (var entity in entities.Values.ToArray())
        {
            if (ReferenceEquals(entity, keep)) continue;
            try
            {
                if (entity.inWorld) entity.leaveWorld();
                entity.destroy();
            }
            catch (Exception e)
            {
                Dbg.ERROR_MSG("KBEngine::clearEntities: entity(" + entity.id + ") error=" + e.Message);
            }
        }
        entities.Clear();
        if (keep != null) entities[keep.id] = keep;
    }

    /// <summary>
    /// Space data is gone before the leaveWorld hooks run, while spaceID still has its old value
    /// then. spaceResPath is not touched here; resetSpace empties it.
    /// </summary>
    public virtual void clearSpace(bool isall)
    {
        _entityIDAliasIDList.Clear();
        _spacedatas.Clear();
        clearEntities(isall);
        isLoadedGeometry = false;
        spaceID = 0;
    }

    // The reset frees every kept property message, so none replays into the next session's entity.
    protected virtual void resetSpace()
    {
        // Entities are not destroyed here; that is the work of clearEntities.
        _entityIDAliasIDList.Clear();
        foreach (var kept in _bufferedCreateEntityMessages.Values) kept.reclaimObject();
        _bufferedCreateEntityMessages.Clear();
        foreach (var list in _bufferedCreateEntityMessagesMulti.Values)
            foreach (var kept in list) kept.reclaimObject();
        _bufferedCreateEntityMessagesMulti.Clear();
        _spacedatas.Clear();
        spaceID = 0;
        spaceResPath = "";
        isLoadedGeometry = false;
    }
}
