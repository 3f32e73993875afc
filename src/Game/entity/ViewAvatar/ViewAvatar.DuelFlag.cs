using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// The flight of the duel's flag: once the server has put up the flag of the player's duel, the inviting side's
// waiting effect goes and a flying effect crosses from where it was to the flag.
public partial class ViewAvatar
{
    public ulong m_curDuelId;
    public SceneObject? m_duelInviteWaitEffect, m_duelMoveEffect;
    public Vector3 _moveInitPos, _moveEndPos;
    public TimerItem? m_moveTimer;
    public object? pkTickSound, pkStartSound;

    /// <summary>The duel flag of a duel was created (args[0]: the duel's id).</summary>
    public void OnCreateSingleDuelFlag(object[] args)
    {
        if (m_entity is not { classType: ClassType.Avatar } entity || args is not [var idArg, ..]) return;
        ulong id;
        try { id = Convert.ToUInt64(idArg, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"player view: a duel flag event without a duel id ({idArg}); ignored");
            return;
        }
        var duel = entity.bigWorldDuelCacheInfo;
        if (id != duel.duelUUID || duel.duelSide != 1 || duel.duelStatus == DuelApplying) return;
        m_curDuelId = id;
        if (IsAlive(m_duelInviteWaitEffect)) _moveInitPos = FirstChildOf(m_duelInviteWaitEffect!).Position;
        DeleteInitEffect();
        if (duel.duelStatus != DuelPrepareState1 || FindDuelFlag(id) is not { } flag) return;
        var end = flag.Transform.ChildCount > 0 ? flag.Transform.GetChild(0) : flag.Transform;
        _moveEndPos = end.Position;
        var timers = TimerManager.Singleton();
        if (timers == null) return;
        if (m_moveTimer != null) timers.UnRegistTimer(m_moveTimer);
        float time = 0;
        try { time = Config.ConfigDataMP.Getconst_const()?.GetfloatVal(Config.const_const.float_singleQiecuobulletFxTime) ?? 0; }
        catch (Config.ConfigTableUnavailableException) { }
        SpawnDuelFx(Config.const_const.uint_singleQiecuoFlyFx, fx =>
        {
            m_duelMoveEffect = fx;
            fx.Activate(true);
        });
        m_moveTimer = timers.RegistNewTimer(this, time, false, OnMoveSingleDuelFlag, OnMoveSingleDuelFlagEnd, null);
    }

    /// <summary>The flight's timer ran out: the flying effect goes.</summary>
    public void OnMoveSingleDuelFlagEnd(object? item) => DeleteDuelMoveEffect();

    /// <summary>A player's view that leaves the area drops its waiting effect.</summary>
    public override void OnLeavePlayerView() => DeleteInitEffect();

    /// <summary>The invitation's waiting effect goes back to the view's pool.</summary>
    public void DeleteInitEffect()
    {
        if (IsAlive(m_duelInviteWaitEffect)) ObjectPoolManager.Instance.Despawn(m_duelInviteWaitEffect!.Transform, m_poolType);
        m_duelInviteWaitEffect = null;
    }

    private static Transform FirstChildOf(SceneObject fx) => fx.Transform.ChildCount > 0 ? fx.Transform.GetChild(0) : fx.Transform;

    // A duel effect by its row id in the constants (none when the row has none); the first object that arrives is
    // handed on while the view still lives, and goes back to the pool otherwise.
    private void SpawnDuelFx(string constKey, Action<SceneObject>? arrived)
    {
        uint id = 0;
        try { id = Config.ConfigDataMP.Getconst_const()?.GetuintVal(constKey) ?? 0; }
        catch (Config.ConfigTableUnavailableException) { }
        if (id == 0) return;
        Game.Combat.CombatFx.Request((int)id, this, list =>
        {
            if (list is not { Count: > 0 } || list[0] is not { } fx || !IsAlive(fx)) return;
            if (IsDestroyed) { Game.Combat.CombatFx.Despawn(this, fx); return; }
            arrived?.Invoke(fx);
        });
    }

    private static ViewEntity? FindDuelFlag(ulong duelId)
    {
        if (ViewEntityManager.Instance is not { } manager) return null;
        foreach (var view in manager.GetAllViewEntities().Values)
            if (view is ViewDuelFlag && view.m_entity?.duelUUID == duelId) return view;
        return null;
    }

    /// <summary>Places the flying effect on its way from the waiting effect to the flag.</summary>
    public void OnMoveSingleDuelFlag(float elapsed, float total)
    {
        if (!IsAlive(m_duelMoveEffect) || total <= 0) return;
        m_duelMoveEffect!.Transform.Position = _moveInitPos + (_moveEndPos - _moveInitPos) * (Math.Min(elapsed, total) / total);
    }

    public void DeleteDuelMoveEffect()
    {
        if (IsAlive(m_duelMoveEffect)) ObjectPoolManager.Instance.Despawn(m_duelMoveEffect!.Transform, m_poolType);
        m_duelMoveEffect = null;
        if (m_moveTimer != null) TimerManager.Singleton()?.UnRegistTimer(m_moveTimer);
        m_moveTimer = null;
    }
}
