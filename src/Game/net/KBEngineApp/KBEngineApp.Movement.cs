/*
 * Keeps entity positions and directions in step with the server in both directions. Incoming
 * player messages either replace the shared base position _entityServerPos or add an offset to it,
 * and the optimized volatile updates of other entities are offsets from that same base, so the
 * order in which messages are applied matters. The many Client_onUpdateData_ variants funnel
 * through readVolatile, which decodes the stream, into _updateVolatileData, which applies the
 * values and runs the entity callbacks. In the other direction sendTick calls
 * updatePlayerToServer, which compares entities with their last reported snapshot and sends those
 * that changed. Incoming handlers first ask takesWorld whether the link carries the player's
 * world.
 */
using System.Numerics;
using Game.Entity;

namespace Game.Net;

/// <summary>
/// Movement traffic of the connection: the server's base and relative player positions, explicit position
/// settings, the volatile updates of entities in view, and the upload of the player's own movement.
/// </summary>
public partial class KBEngineApp
{
    /// <summary>
    /// Stops the upload in updatePlayerToServer, for the player and the controlled entities alike.
    /// The incoming handlers here do not look at it, so server positions still apply while it is
    /// set.
    /// </summary>
    public bool _disableUpdatePos;

    // Packed angles are int8 steps of pi/128.
    private const float PackedAngleStep = 0.024543693f;

    /// <summary>
    /// Decides which coordinates readVolatile takes from the stream and also the ground state: XZ
    /// means on the ground, XYZ means off it, None leaves it as it was.
    /// </summary>
    private enum PositionPart { None, XZ, XYZ }

    /// <summary>
    /// Bit flags, so one value names any combination; yaw and roll together are 1 | 4 = 5. The
    /// numeric order does not set the stream order, which is fixed in readVolatile.
    /// </summary>
    [Flags]
    private enum Angles { None = 0, Yaw = 1, Pitch = 2, Roll = 4 }

    public void enableUpdatePlayer() => _disableUpdatePos = false;
    public void disableUpdatePlayer() => _disableUpdatePos = true;
    /// <summary>
    /// Replaces the base without moving any entity; the next relative or optimized update is added
    /// to the new value.
    /// </summary>
    public void entityServerPos(Vector3 pos) => _entityServerPos = pos;
    public Vector3 getEntityServerPos() => _entityServerPos;

    // ---- the player's base position and direction --------------------------------------------------------

    public virtual void Client_onUpdateBasePos(float x, float y, float z)
    {
        if (!takesWorld("Client_onUpdateBasePos")) return;
        // The base is stored before the player check, so it stays current for later offsets even
        // when there is no player or the player is not server-controlled.
        _entityServerPos = new Vector3(x, y, z);
        if (player() is not { isControlled: true } entity) return;
        entity.position = _entityServerPos;
        movedPlayer(entity, false);
    }

    public virtual void Client_onUpdateBasePosXZ(float x, float z)
    {
        if (!takesWorld("Client_onUpdateBasePosXZ")) return;
        // Only two axes arrive, so the height of the base and, below, the height of the entity
        // keep their former values.
        _entityServerPos.X = x;
        _entityServerPos.Z = z;
        if (player() is not { isControlled: true } entity) return;
        entity.position.X = x;
        entity.position.Z = z;
        movedPlayer(entity, false);
    }

    public virtual void Client_onUpdateBaseDir(MemoryStream stream)
    {
        if (!takesWorld("Client_onUpdateBaseDir")) return;
        // The stream order is yaw, pitch, roll, while direction holds roll in X, pitch in Y and
        // yaw in Z, in degrees. Swapping either order would turn the entity about the wrong axis.
        var yaw = stream.readFloat();
        var pitch = stream.readFloat();
        var roll = stream.readFloat();
        if (player() is not { isControlled: true } entity) return;
        entity.direction = new Vector3(Entity.ToDegrees(roll), Entity.ToDegrees(pitch), Entity.ToDegrees(yaw));
        Event.fireOut(EventOutTypes.set_direction, entity);
        entity.onSetDirection();
        entity.onUpdateVolatileData();
    }

    /// <summary>
    /// Announces a player position that has already been assigned, so callers must write position
    /// and direction first. turned adds the direction callback, which runs before
    /// onUpdateVolatileData so that the latter sees both changes.
    /// </summary>
    private static void movedPlayer(Entity entity, bool turned)
    {
        Event.fireOut(EventOutTypes.updatePosition, entity);
        entity.onSetPosition();
        if (turned) entity.onSetDirection();
        entity.onUpdateVolatileData();
    }

    // ---- the player's position relative to the base ------------------------------------------------------

    public virtual void Client_onUpdatePlayerPos(MemoryStream stream) => relativePlayer(_entityServerPos + stream.readPackXYZ(), false, null);

    /// <summary>
    /// Passes xzOnly so that the entity keeps its own height; the Y inside the computed position is
    /// only the unchanged height of the base.
    /// </summary>
    public virtual void Client_onUpdatePlayerXZ(MemoryStream stream) => relativePlayer(movedXZ(stream.readPackXZ()), true, null);

    public virtual void Client_onUpdatePlayerXZ_y(MemoryStream stream)
    {
        // The packed offset precedes the yaw in the stream, so it has to be read first.
        var pos = movedXZ(stream.readPackXZ());
        relativePlayer(pos, true, stream.readFloat());
    }

    public virtual void Client_onUpdatePlayerPos_y(MemoryStream stream)
    {
        var pos = _entityServerPos + stream.readPackXYZ();
        relativePlayer(pos, false, stream.readFloat());
    }

    /// <summary>
    /// The packed pair is a Vector2, so its Y is the offset along Z. With a base of (10, 5, 20) and
    /// an offset of (1, -2) the result is (11, 5, 18).
    /// </summary>
    private Vector3 movedXZ(Vector2 offset) => new(_entityServerPos.X + offset.X, _entityServerPos.Y, _entityServerPos.Z + offset.Y);

    // The base follows even without a player, so the next relative update adds to the moved base.
    private void relativePlayer(Vector3 pos, bool xzOnly, float? yaw)
    {
        // The callers have already read the stream and computed pos from the base, but nothing is
        // stored when the message is refused. All four relative handlers are logged under this one
        // name.
        if (!takesWorld("Client_onUpdatePlayerPos")) return;
        if (player() is { } entity)
        {
            // Unlike the base handlers, this does not require isControlled. For pos (11, 5, 18)
            // with xzOnly and an entity at height 7, the entity goes to (11, 7, 18) while the base
            // becomes (11, 5, 18).
            entity.position = new Vector3(pos.X, xzOnly ? entity.position.Y : pos.Y, pos.Z);
            if (yaw is { } y) entity.direction.Z = Entity.ToDegrees(y);
            movedPlayer(entity, yaw != null);
        }
        // Assigned after the callbacks, so code they run that asks getEntityServerPos still gets
        // the previous base.
        _entityServerPos = pos;
    }

    // ---- explicit settings and the volatile family -------------------------------------------------------

    public virtual void Client_onSetEntityPosAndDir(MemoryStream stream)
    {
        if (!takesWorld("Client_onSetEntityPosAndDir")) return;
        var eid = stream.readInt32();
        if (!entities.TryGetValue(eid, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::Client_onSetEntityPosAndDir: entity(" + eid + ") not found!");
            return;
        }
        // Vector3 is a value type, so these are copies that survive the assignments below and can
        // be handed to the change callbacks.
        var oldPosition = entity.position;
        var oldDirection = entity.direction;
        // C# evaluates arguments from left to right, which makes the reads follow the stream order
        // X, Y, Z.
        entity.position = new Vector3(stream.readFloat(), stream.readFloat(), stream.readFloat());
        // An explicit setting of the player also moves the base, otherwise the next relative
        // update would be added to the old place.
        if (eid == entity_id) _entityServerPos = entity.position;
        entity.direction = new Vector3(stream.readFloat(), stream.readFloat(), stream.readFloat());
        entity.onDirectionChanged(oldDirection);
        entity.onPositionChanged(oldPosition);
        // Marks the new state as already reported, so changedSinceReport does not send the server
        // its own setting back. Being taken after the callbacks, the snapshot also covers any
        // change they made.
        entity._entityLastLocalPos = entity.position;
        entity._entityLastLocalDir = entity.direction;
        entity._entityLastLocalIsOnGround = entity.isOnGround;
    }

    /// <summary>
    /// Carries an entity id but no movement values, so nothing is applied; an unknown id is only
    /// logged.
    /// </summary>
    public virtual void Client_onUpdateData(MemoryStream stream)
    {
        if (!takesWorld("Client_onUpdateData")) return;
        var eid = getViewEntityIDFromStream(stream);
        if (!entities.ContainsKey(eid)) Dbg.ERROR_MSG("KBEngine::Client_onUpdateData: entity(" + eid + ") not found!");
    }

    private void readVolatile(MemoryStream stream, PositionPart part, Angles angles, bool optimized)
    {
        if (!takesWorld("Client_onUpdateData")) return;
        var eid = getViewEntityIDFromStream(stream);
        // KBE_FLT_MAX marks a value the message did not carry, and -1 an unknown ground state.
        // _updateVolatileData tests for exactly these markers, so the two methods must agree on
        // them.
        float x = KBEMath.KBE_FLT_MAX, y = KBEMath.KBE_FLT_MAX, z = KBEMath.KBE_FLT_MAX;
        sbyte onGround = -1;
        if (part != PositionPart.None)
        {
            // The layouts differ in order as well as size: packed messages carry X and Z together
            // and then Y, plain ones X, Y, Z.
            if (optimized)
            {
                var xz = stream.readPackXZ();
                x = xz.X;
                z = xz.Y;
                if (part == PositionPart.XYZ) y = stream.readPackY();
            }
            else
            {
                x = stream.readFloat();
                if (part == PositionPart.XYZ) y = stream.readFloat();
                z = stream.readFloat();
            }
            // The ground state is not in the message; it follows from the form. An update without
            // a height means the entity stands on the ground, one with a height means it does not.
            onGround = (sbyte)(part == PositionPart.XZ ? 1 : 0);
        }
        float yaw = KBEMath.KBE_FLT_MAX, pitch = KBEMath.KBE_FLT_MAX, roll = KBEMath.KBE_FLT_MAX;
        // Angles follow the position in the fixed order yaw, pitch, roll, and absent ones take no
        // bytes. Packed values stay raw int8 steps here; volatileAngle scales them later.
        if ((angles & Angles.Yaw) != 0) yaw = optimized ? stream.readInt8() : stream.readFloat();
        if ((angles & Angles.Pitch) != 0) pitch = optimized ? stream.readInt8() : stream.readFloat();
        if ((angles & Angles.Roll) != 0) roll = optimized ? stream.readInt8() : stream.readFloat();
        _updateVolatileData(eid, x, y, z, yaw, pitch, roll, onGround, optimized);
    }

    /// <summary>
    /// Applies one update to a known entity. KBE_FLT_MAX in a coordinate or angle and a negative
    /// isOnGround mean "not sent"; isOptimized says that coordinates are offsets from
    /// _entityServerPos and angles are packed steps.
    /// </summary>
    public void _updateVolatileData(int entityID, float x, float y, float z, float yaw, float pitch, float roll, sbyte isOnGround, bool isOptimized)
    {
        if (!entities.TryGetValue(entityID, out var entity))
        {
            Dbg.ERROR_MSG("KBEngine::_updateVolatileData: entity(" + entityID + ") not found!");
            return;
        }
        var groundChanged = false;
        if (isOnGround >= 0)
        {
            var onGround = isOnGround != 0;
            groundChanged = entity.isOnGround != onGround;
            entity.isOnGround = onGround;
        }

        var turned = false;
        if (roll != KBEMath.KBE_FLT_MAX)
        {
            entity.direction.X = volatileAngle(roll, isOptimized);
            turned = true;
        }
        if (pitch != KBEMath.KBE_FLT_MAX)
        {
            entity.direction.Y = volatileAngle(pitch, isOptimized);
            turned = true;
        }
        if (yaw != KBEMath.KBE_FLT_MAX)
        {
            entity.direction.Z = volatileAngle(yaw, isOptimized);
            turned = true;
        }
        // Runs once however many angles changed, and before the position is assigned, so this
        // callback still sees the old position.
        if (turned) entity.onSetDirection();

        var moved = x != KBEMath.KBE_FLT_MAX || y != KBEMath.KBE_FLT_MAX || z != KBEMath.KBE_FLT_MAX;
        // A change of ground state alone also takes this branch, so onSetPosition runs for it too.
        if (moved || groundChanged)
        {
            var current = entity.position;
            // A missing coordinate becomes offset 0 when optimized, which yields the coordinate of
            // the base, and otherwise keeps the entity's own. With a base of (100, 10, 200), an
            // optimized xz update of (1.5, -2) gives (101.5, 10, 198); a plain xz update would
            // keep the entity's height.
            var pos = new Vector3(
                x != KBEMath.KBE_FLT_MAX ? x : isOptimized ? 0 : current.X,
                y != KBEMath.KBE_FLT_MAX ? y : isOptimized ? 0 : current.Y,
                z != KBEMath.KBE_FLT_MAX ? z : isOptimized ? 0 : current.Z);
            entity.position = isOptimized ? pos + _entityServerPos : pos;
            entity.onSetPosition();
        }
        else if (!turned)
        {
            // Neither position, ground state nor angle was touched, so onUpdateVolatileData is not
            // raised.
            return;
        }
        entity.onUpdateVolatileData();
    }

    /// <summary>
    /// A packed 64 becomes 64 * 0.024543693, about 1.5708 radians or 90 degrees; the int8 range of
    /// -128 to 127 covers one full turn. Plain values are already radians.
    /// </summary>
    private static float volatileAngle(float value, bool optimized) =>
        Entity.ToDegrees(optimized ? (int)value * PackedAngleStep : value);

    /// <summary>
    /// Each handler name spells out its message layout, and the arguments must match it: a wrong
    /// part or flag would read too many or too few bytes and shift every value after it.
    /// </summary>
    public virtual void Client_onUpdateData_ypr(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_yp(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Pitch, false);
    public virtual void Client_onUpdateData_yr(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Roll, false);
    public virtual void Client_onUpdateData_pr(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_y(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw, false);
    public virtual void Client_onUpdateData_p(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Pitch, false);
    public virtual void Client_onUpdateData_r(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Roll, false);
    public virtual void Client_onUpdateData_xz(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.None, false);
    public virtual void Client_onUpdateData_xz_ypr(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_xz_yp(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Pitch, false);
    public virtual void Client_onUpdateData_xz_yr(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Roll, false);
    public virtual void Client_onUpdateData_xz_pr(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_xz_y(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw, false);
    public virtual void Client_onUpdateData_xz_p(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Pitch, false);
    public virtual void Client_onUpdateData_xz_r(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Roll, false);
    public virtual void Client_onUpdateData_xyz(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.None, false);
    public virtual void Client_onUpdateData_xyz_ypr(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_xyz_yp(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Pitch, false);
    public virtual void Client_onUpdateData_xyz_yr(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Roll, false);
    public virtual void Client_onUpdateData_xyz_pr(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Pitch | Angles.Roll, false);
    public virtual void Client_onUpdateData_xyz_y(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw, false);
    public virtual void Client_onUpdateData_xyz_p(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Pitch, false);
    public virtual void Client_onUpdateData_xyz_r(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Roll, false);
    /// <summary>
    /// The optimized handlers mirror the plain ones with packed values; the last argument switches
    /// both the decoding and the reading of coordinates as offsets from the base.
    /// </summary>
    public virtual void Client_onUpdateData_ypr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_yp_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Pitch, true);
    public virtual void Client_onUpdateData_yr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw | Angles.Roll, true);
    public virtual void Client_onUpdateData_pr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_y_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Yaw, true);
    public virtual void Client_onUpdateData_p_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Pitch, true);
    public virtual void Client_onUpdateData_r_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.None, Angles.Roll, true);
    public virtual void Client_onUpdateData_xz_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.None, true);
    public virtual void Client_onUpdateData_xz_ypr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_xz_yp_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Pitch, true);
    public virtual void Client_onUpdateData_xz_yr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw | Angles.Roll, true);
    public virtual void Client_onUpdateData_xz_pr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_xz_y_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Yaw, true);
    public virtual void Client_onUpdateData_xz_p_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Pitch, true);
    public virtual void Client_onUpdateData_xz_r_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XZ, Angles.Roll, true);
    public virtual void Client_onUpdateData_xyz_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.None, true);
    public virtual void Client_onUpdateData_xyz_ypr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_xyz_yp_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Pitch, true);
    public virtual void Client_onUpdateData_xyz_yr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw | Angles.Roll, true);
    public virtual void Client_onUpdateData_xyz_pr_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Pitch | Angles.Roll, true);
    public virtual void Client_onUpdateData_xyz_y_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Yaw, true);
    public virtual void Client_onUpdateData_xyz_p_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Pitch, true);
    public virtual void Client_onUpdateData_xyz_r_optimized(MemoryStream stream) => readVolatile(stream, PositionPart.XYZ, Angles.Roll, true);

    // ---- the upload ---------------------------------------------------------------------------------------

    public virtual void updatePlayerToServer()
    {
        // A period of 0.01 or less turns the upload off, and so does having no space, since every
        // report carries the space id.
        if (_updatePlayerToServerPeroid <= 0.01f || spaceID == 0) return;
        var t = now();
        // Both sides are milliseconds. With a period of 100 and a last pass at 1000, a call at
        // 1099 returns and one at 1100 goes on.
        if (t - _lastUpdateToServerTime < _updatePlayerToServerPeroid) return;
        // Any of these conditions holds back the controlled entities too, because their loop comes
        // after this return.
        if (player() is not Avatar avatar || !avatar.inWorld || avatar.isControlled || avatar.ServerSetPosition || !helloDone ||
            avatar.isShifting || avatar.HasState((int)CHARACTER_STATE.CS_SERVER_CONTROL))
            return;
        // Set only after the checks above, so a blocked player does not use up the interval and
        // the first call after the block ends can report at once. It is set even when nothing has
        // changed.
        _lastUpdateToServerTime = t;

        // The call records the snapshot as well as comparing it, so movement made while uploads
        // are disabled counts as reported; after enabling, only further movement is sent.
        if (changedSinceReport(avatar))
        {
            if (_disableUpdatePos) return;
            if (Messages.messages.TryGetValue("Baseapp_onUpdateDataFromClient", out var msg))
            {
                var bundle = Bundle.createObject();
                bundle.newMessage(msg);
                writeMovement(bundle, avatar);
                bundle.send(_networkInterface, true);
            }
        }
        // Needed besides the check above, which is reached only when the player itself has
        // changed.
        if (_disableUpdatePos) return;

        for (var i = 0; i < _controlledEntities.Count; i++)
        {
            var entity = _controlledEntities[i];
            if (!changedSinceReport(entity) ||
                !Messages.messages.TryGetValue("Baseapp_onUpdateDataFromClientForControlledEntity", out var msg)) continue;
            var bundle = Bundle.createObject();
            bundle.newMessage(msg);
            // The controlled-entity message names its entity first; the player's own message
            // carries no id.
            bundle.writeInt32(entity.id);
            writeMovement(bundle, entity);
            bundle.send(_networkInterface, true);
        }
    }

    // Takes the current values as last reported when they changed.
    private static bool changedSinceReport(Entity entity)
    {
        // Distances are measured from the last report, not the last call, so slow drift adds up:
        // three steps of 0.0004 along one axis make 0.0012, which passes the 0.001 limit. Smaller
        // jitter is not sent.
        if (Vector3.Distance(entity._entityLastLocalPos, entity.position) <= 0.001f &&
            Vector3.Distance(entity._entityLastLocalDir, entity.direction) <= 0.001f &&
            entity.isOnGround == entity._entityLastLocalIsOnGround)
            return false;
        entity._entityLastLocalPos = entity.position;
        entity._entityLastLocalDir = entity.direction;
        entity._entityLastLocalIsOnGround = entity.isOnGround;
        return true;
    }

    /// <summary>
    /// Writes the part shared by both upload messages. The order of the writes is the message
    /// layout: position, then direction as roll, pitch, yaw in radians, then the ground byte and
    /// the space id.
    /// </summary>
    private void writeMovement(Bundle bundle, Entity entity)
    {
        bundle.writeFloat(entity.position.X);
        bundle.writeFloat(entity.position.Y);
        bundle.writeFloat(entity.position.Z);
        bundle.writeFloat(reportAngle(entity.direction.X));
        bundle.writeFloat(reportAngle(entity.direction.Y));
        bundle.writeFloat(reportAngle(entity.direction.Z));
        bundle.writeUint8((byte)(entity.isOnGround ? 1 : 0));
        bundle.writeUint32(spaceID);
    }

    /// <summary>
    /// Converts degrees to radians and takes off one full turn above pi: 270 gives 4.712, sent as
    /// -1.571, while 180 stays pi. Only one turn is subtracted, and values below -180 are scaled
    /// without wrapping. The arithmetic is in double until the final cast.
    /// </summary>
    internal static float reportAngle(float degrees)
    {
        var radians = degrees / 360.0 * 6.283185307179586;
        if (radians - 3.141592653589793 > 0) radians -= 6.283185307179586;
        return (float)radians;
    }
}
