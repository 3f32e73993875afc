using System.Globalization;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Navigation;
using Game.Render;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Fight;

// The table of the entity events this dispatcher serves and their handlers.
public sealed partial class BattleManager
{
    private const int NoView = -1;

    private BattleEventRow[] BuildRows() =>
    [
        new(EventDef.EVENT_NET_ON_ENTER_WORLD, true, 1, NoView, null, OnEnterWorld),
        new(EventDef.EVENT_NET_ON_LEAVE_WORLD, false, 1, NoView, null, OnLeaveWorld),
        new(EventDef.EVENT_NET_ON_SET_STATE, false, 1, 0, null, (v, _) => v!.FullState = v.GetCurrentState()),
        new(EventDef.EVENT_NET_ON_SET_POSITION, false, 2, 0, null, (v, a) =>
        {
            if (Vector(EventDef.EVENT_NET_ON_SET_POSITION, a[1], out var p)) v!.OnSetPosition(p, false, 0);
        }),
        new(EventDef.EVENT_NET_ON_POSITION_CHANGED, false, 1, 0, null, (v, _) =>
        {
            if (v!.m_entity is { } e) v.OnPositionChanged(e.position, true, 5000);
        }),
        new(EventDef.EVENT_NET_ON_SET_DIRECTION, false, 2, 0, null, (v, a) =>
        {
            if (Vector(EventDef.EVENT_NET_ON_SET_DIRECTION, a[1], out var d)) v!.OnSetHeading(d, false);
        }),
        new(EventDef.EVENT_NET_ON_DIRECTION_CHANGED, false, 1, 0, null, (v, _) =>
        {
            if (v!.m_entity is { } e) v.OnDirectionChanged(e.direction);
        }),
        new(EventDef.EVENT_NET_ON_PLAY_ANIMATION, false, 2, 0, null, (v, a) =>
        {
            if (BattleArgs.TryText(a[1], out var state)) v!.CrossFadeAnimation(Animator.StringToHash(state), 0, 0);
            else WarnUnconverted(EventDef.EVENT_NET_ON_PLAY_ANIMATION, "no state name");
        }),
        // The scripts raise these for auras others cast; nothing on the client reacts to them.
        new(EventDef.EVENT_NET_ON_ADD_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        new(EventDef.EVENT_NET_ON_REMOVE_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        new(EventDef.EVENT_NET_ON_UPDATE_AUREOLE_FROM_OTHERS, false, 0, NoView, null, static (_, _) => { }),
        // The skill buttons learn of a new cool-down also for a caster this client shows no view of.
        new(EventDef.EVENT_NET_ON_SKILL_UPDATE_CD, false, 2, NoView, null, (_, a) => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_SKILL_UPDATE_CD, a)),
        new(EventDef.EVENT_ON_LOADING_WITH_UI_FINISH, false, 0, NoView, null, static (_, _) => SnapViewsToGround()),
        new(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, false, 1, NoView, null, (_, a) =>
        {
            if (BattleArgs.TryBoxedBool(a[0], out bool on)) enableClickRaycast = on;
            else WarnUnconverted(EventDef.EVENT_SCENE_MAIN_CAMERA_CLICK_RAYCAST_ENABLE, $"argument 0 is {Describe(a[0])}, not a boolean");
        }),
        new(EventDef.EVENT_NET_SEND_RECORDLOG, false, 2, NoView, null, OnSendRecordLog),
        new(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, false, 1, NoView, null, (_, a) =>
        {
            if (!BattleArgs.TryBool(a[0], out bool frozen)) { WarnUnconverted(EventDef.EVENT_ON_DUN_TIME_FREEZE_CHANGED, $"argument 0 is {Describe(a[0])}, not a boolean"); return; }
            if (PostProcessManager.Instance is not { } post) return;
            post.CachedDunTimeFreezeFlag = frozen;
            post.IsInDunTimeFreeze = frozen;
        }),
    ];

    // A record the scripts log for the server once the player is in: the log id arrives as decimal text.
    private void OnSendRecordLog(ViewEntity? _, object[] args)
    {
        if (!int.TryParse(args[0]?.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int logId))
        {
            WarnUnconverted(EventDef.EVENT_NET_SEND_RECORDLOG, "the log id is no decimal integer");
            return;
        }
        if (ViewEntityManager.Instance?.PlayerEntity?.luaAvatar is not { } lua) return;
        lua.clientLogAfterLogin(logId, args[1]?.ToString() ?? "");
    }

    private bool Vector(EventDef id, object? value, out System.Numerics.Vector3 v)
    {
        if (BattleArgs.TryVector(value, out v)) return true;
        WarnUnconverted(id, $"argument 1 is {Describe(value)}, not a vector");
        return false;
    }

    // Every entity is reported in sight, also one that gets no view now; views are made only where the scene shows
    // the world (not outside a scene, nor on the login and role screens), and a limited entity waits for its lift.
    private void OnEnterWorld(ViewEntity? _, object[] args)
    {
        if (args[0] is not EntityCommon entity) { WarnUnconverted(EventDef.EVENT_NET_ON_ENTER_WORLD, $"argument 0 is {Describe(args[0])}, not an entity"); return; }
        var limits = LimitLoadManager.Instance;
        limits?.EntityInSight(entity);
        var scene = GameSceneManager.Singleton();
        if (scene == null || !scene.ReadyForCreateViewEntity) return;
        var type = scene.GetCurSceneType();
        if (type is GameSceneType.ST_Not_In_Scene or >= GameSceneType.ST_In_Login and <= GameSceneType.ST_In_CreateRole) return;
        if (limits != null && limits.IsEntityLimited(entity)) { limits.AddLimitedEntity(entity); return; }
        ViewEntityManager.Instance?.CreateViewEntity(type, entity);
    }

    private void OnLeaveWorld(ViewEntity? _, object[] args)
    {
        if (args[0] is not EntityCommon entity) { WarnUnconverted(EventDef.EVENT_NET_ON_LEAVE_WORLD, $"argument 0 is {Describe(args[0])}, not an entity"); return; }
        LimitLoadManager.Instance?.EntityOutSight(entity.id);
        ViewEntityManager.Instance?.RemoveViewEntityByLeaveWorld(entity);
    }

    // After a load the ground under the views may have changed: each view that keeps to the ground is put on the
    // topmost ground of its column.
    private static void SnapViewsToGround()
    {
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return;
        foreach (var view in views.Values)
        {
            if (view == null || view.IsDestroyed || view.IgnoreGravity || !view.MoveOnGround) continue;
            if (NavUtility.GetTopestGroundPos(view.Transform.Position, out var ground, 5000)) view.Transform.Position = ground;
        }
    }
}
