using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>The flag of a single duel: a shock effect under it when its duel hovers, an end effect that outlives it.</summary>
public class ViewDuelFlag : ViewEntity
{
    private EventDelegate? m_onHover;

    /// <summary>Where an effect of no parent lands: the scene's effect root stands in until the effect library lands.</summary>
    public static Func<Transform?> EffectRoot { get; set; } = static () => null;

    public void Init(EntityCommon en)
    {
        m_entity ??= en;
        m_onHover ??= OnDuelFlagSendEffect;
        EventMgr.Instance.RegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, m_onHover);
    }

    private static uint Fx(string key) => ConfigDataMP.Getconst_const()?.GetuintVal(key) ?? 0;

    /// <summary>The shock effect under the flag, for this flag's duel only.</summary>
    public void OnDuelFlagSendEffect(object[] args)
    {
        if (args is not { Length: > 0 } || m_entity == null || Convert.ToUInt64(args[0]) != m_entity.duelUUID) return;
        Spawn(Fx("singleQiecuoShockFx"), Transform);
    }

    private void Spawn(uint fxId, Transform? parent)
    {
        if (fxId == 0) return;
        var at = Transform.Position;
        ViewMonster.FxRequest(fxId, at, this, fx =>
        {
            if (fx == null) return;
            if (parent != null && !EngineObject.IsAlive(parent)) { ViewMonster.FxDespawn(fx); return; }
            fx.Transform.SetParent(parent ?? EffectRoot(), true);
            fx.Transform.Position = at;
        });
    }

    protected override void OnDestroyed()
    {
        if (m_onHover != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_DUEL_ENTER_HOVER_STATE, m_onHover);
        // The end effect has no parent: it stays for its own lifetime after the flag has gone.
        Spawn(Fx("singleQiecuoEndFx"), null);
        base.OnDestroyed();
    }
}
