/*
 * Names the out-events that listeners register for through Event.registerOut. Event looks names up
 * by exact, case-sensitive text, and fire_ drops an event whose name has no listener, so a changed
 * value silently cuts off each listener that still registers the old one.
 */
namespace Game.Net;

public static class EventOutTypes
{
    public const string onKicked = "onKicked";
    public const string onDisconnected = "onDisconnected";
    public const string onVersionNotMatch = "onVersionNotMatch";
    public const string onReloginBaseapp = "onReloginBaseapp";
    /// <summary>
    /// Spelled with an underscore, unlike updatePosition; listeners must use this exact form.
    /// </summary>
    public const string set_direction = "set_direction";
    public const string updatePosition = "updatePosition";
    public const string addSpaceGeometryMapping = "addSpaceGeometryMapping";
    public const string onSetSpaceData = "onSetSpaceData";
    public const string onDelSpaceData = "onDelSpaceData";
    public const string onControlled = "onControlled";
    public const string onLoseControlledEntity = "onLoseControlledEntity";
    /// <summary>
    /// Differs from EventInTypes._onConnectionState only by the missing underscore; the two
    /// directions have separate listener tables, so registering for one does not receive the other.
    /// </summary>
    public const string onConnectionState = "onConnectionState";
    public const string onCreateAccountResult = "onCreateAccountResult";
    public const string onScriptVersionNotMatch = "onScriptVersionNotMatch";
    public const string onLoginFailed = "onLoginFailed";
    public const string onLoginBaseapp = "onLoginBaseapp";
    public const string onLoginBaseappFailed = "onLoginBaseappFailed";
    public const string onReloginBaseappSuccessfully = "onReloginBaseappSuccessfully";
    public const string onReloginBaseappFailed = "onReloginBaseappFailed";
    public const string onEnterWorld = "onEnterWorld";
    public const string onLeaveWorld = "onLeaveWorld";
    public const string onEnterSpace = "onEnterSpace";
    public const string onLeaveSpace = "onLeaveSpace";
    public const string set_position = "set_position";
    public const string onStreamDataStarted = "onStreamDataStarted";
    public const string onStreamDataRecv = "onStreamDataRecv";
    public const string onStreamDataCompleted = "onStreamDataCompleted";
}
