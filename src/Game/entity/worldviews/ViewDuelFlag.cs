using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>The flag of a single duel: a shock effect under it when its duel hovers, an end effect that outlives it.</summary>
public class ViewDuelFlag : ViewEntity
{
    private EventDelegate? m_onHover;

    public void Init(EntityCommon en)
    {
        m_entity ??= en;
        m_onHover ??= OnDuelFlagSendEffect;
        EventMgr.Instance.RegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, m_onHover);
    }

    private static string Fx(string key) =>
        (ConfigDataMP.Getconst_const()?.GetuintVal(key) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shock effect under the flag, for this flag's duel only.</summary>
    public void OnDuelFlagSendEffect(object[] args)
    {
        if (args is not { Length: > 0 } || m_entity == null || Convert.ToUInt64(args[0]) != m_entity.duelUUID) return;
        Spawn(Fx("singleQiecuoShockFx"), Transform);
    }

    // Without a parent the effect lands under the scene's effect root.
    private void Spawn(string fxId, Transform? parent) =>
        RunFx(Render.EffectManager.Instance.CreateFxTranByIDAsyncOfPoolType(fxId, Transform.Position, System.Numerics.Vector3.Zero, parent,
            ObjectPoolManager.PoolType.NoPool, null));

    protected override void OnDestroyed()
    {
        if (m_onHover != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, m_onHover);
        // The end effect has no parent: it stays for its own lifetime after the flag has gone.
        Spawn(Fx("singleQiecuoEndFx"), null);
        base.OnDestroyed();
    }
}
