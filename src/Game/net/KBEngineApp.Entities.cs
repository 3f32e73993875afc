/*
 * Records who the player is when the server announces the proxy, and gives the world messages and
 * tear-down hooks bodies that change nothing. Client_onCreatedProxies stores the uuid, id and type
 * in fields shared with the rest of the class, where relogin, logout and the base-app account
 * requests read the uuid or id to name the session. If a relogin was under way, it also reports
 * that as completed. The other methods hold no state, so their calls may come in any order. They
 * are virtual, so a derived class can replace one without touching the callers.
 */
namespace Game.Net;

// The entity side of the connection (entities, spaces, movement) is still to be built. Until it lands
// these handlers accept their messages and drop them, so that the message table is complete and a game
// server's world traffic does not break the link.
public partial class KBEngineApp
{
    /// <summary>
    /// No entity object is made; the three identity values are what outlives the call. A second
    /// call overwrites them, so later requests name the proxy announced last.
    /// </summary>
    public virtual void Client_onCreatedProxies(ulong rndUUID, int eid, string entityType)
    {
        // onReConnectTo_baseapp_callback raises the flag once the new link is up, and
        // login_baseapp lowers it, so a proxy after a plain login sends no reconnect event.
        if (isReconnecting)
        {
            // Lowered before the event goes out, so one relogin is reported once, and a listener
            // that reads the flag during the send sees the reconnect as finished.
            isReconnecting = false;
            sendBusEvent(Game.Core.EventDef.EVENT_NET_RECONNECTED_SUCCESS, Game.Core.EventMgr.EmptyArgs);
        }
        // Stored after the reconnect event, so a listener that runs during the send still reads
        // the previous uuid and id.
        entity_uuid = rndUUID;
        entity_id = eid;
        entity_type = entityType;
        Dbg.DEBUG_MSG("KBEngine::Client_onCreatedProxies: eid(" + eid + "), entityType(" + entityType + ")!");
    }

    /// <summary>
    /// The argument makes no difference here, because there are no entities to keep or destroy.
    /// </summary>
    public virtual void clearEntities(bool isall) { }
    /// <summary>
    /// login_baseapp and reloginBaseapp call this after dropping the old link, so it has to exist
    /// even with no space state to clear.
    /// </summary>
    public virtual void clearSpace(bool isall) { }
    protected virtual void resetSpace() { }
    public virtual void updatePlayerToServer() { }

    /// <summary>
    /// The stream is left unread: its read position stays where the caller put it, so moving past
    /// the payload is up to the caller.
    /// </summary>
    public virtual void Client_onEntityLeaveWorldOptimized(MemoryStream stream) { }
    public virtual void Client_onRemoteMethodCallOptimized(MemoryStream stream) { }
    public virtual void Client_onUpdatePropertysOptimized(MemoryStream stream) { }
    public virtual void Client_onSetEntityPosAndDir(MemoryStream stream) { }
    /// <summary>
    /// The coordinates arrive as decoded arguments, so the payload was read before the call and
    /// just the values are dropped.
    /// </summary>
    public virtual void Client_onUpdateBasePos(float x, float y, float z) { }
    public virtual void Client_onUpdateBaseDir(MemoryStream stream) { }
    public virtual void Client_onUpdateBasePosXZ(float x, float z) { }
    public virtual void Client_onUpdatePlayerPos(MemoryStream stream) { }
    public virtual void Client_onUpdatePlayerXZ(MemoryStream stream) { }
    public virtual void Client_onUpdatePlayerXZ_y(MemoryStream stream) { }
    public virtual void Client_onUpdatePlayerPos_y(MemoryStream stream) { }
    public virtual void Client_onUpdateData(MemoryStream stream) { }
    public virtual void Client_onUpdateData_ypr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_yp(MemoryStream stream) { }
    public virtual void Client_onUpdateData_yr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_pr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_y(MemoryStream stream) { }
    public virtual void Client_onUpdateData_p(MemoryStream stream) { }
    public virtual void Client_onUpdateData_r(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_ypr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_yp(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_yr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_pr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_y(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_p(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_r(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_ypr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_yp(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_yr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_pr(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_y(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_p(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_r(MemoryStream stream) { }
    public virtual void Client_onUpdateData_ypr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_yp_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_yr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_pr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_y_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_p_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_r_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_ypr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_yp_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_yr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_pr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_y_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_p_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xz_r_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_ypr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_yp_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_yr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_pr_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_y_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_p_optimized(MemoryStream stream) { }
    public virtual void Client_onUpdateData_xyz_r_optimized(MemoryStream stream) { }
    public virtual void Client_initSpaceData(MemoryStream stream) { }
    /// <summary>
    /// Nothing is stored and no event is fired, so Client_delSpaceData has nothing to remove.
    /// </summary>
    public virtual void Client_setSpaceData(uint spaceID, string key, string value) { }
    public virtual void Client_delSpaceData(uint spaceID, string key) { }
    public virtual void Client_onRemoteMethodCall(MemoryStream stream) { }
    public virtual void Client_onEntityEnterWorld(MemoryStream stream) { }
    /// <summary>
    /// The id is not compared with entity_id, so the stored identity survives even when the
    /// player's own entity leaves the world.
    /// </summary>
    public virtual void Client_onEntityLeaveWorld(int eid) { }
    public virtual void Client_onEntityEnterSpace(MemoryStream stream) { }
    public virtual void Client_onEntityLeaveSpace(int eid) { }
    public virtual void Client_onUpdatePropertys(MemoryStream stream) { }
    /// <summary>
    /// entity_id and entity_uuid stay set after this as well, and a later logout still names the
    /// last announced proxy.
    /// </summary>
    public virtual void Client_onEntityDestroyed(int eid) { }
    /// <summary>
    /// No transfer is opened for the id, so the receive and completed handlers depend on nothing
    /// from here.
    /// </summary>
    public virtual void Client_onStreamDataStarted(short id, short dataTypeId, uint datasize, string descr) { }
    public virtual void Client_onStreamDataRecv(MemoryStream stream) { }
    public virtual void Client_onStreamDataCompleted(short id) { }
    public virtual void Client_onControlEntity(int eid, sbyte isControlled) { }
}
