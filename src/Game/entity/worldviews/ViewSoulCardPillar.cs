using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// A pillar of the soul-card dungeon: its trigger tells the game the player stands at it; removed, it plays its
/// destruction effect and sound (below its capacity) or its fulfilment ones (at capacity) and then goes.
/// </summary>
public class ViewSoulCardPillar : ViewEntity, IPlayerTriggerOwner
{
    public EntityCommon? m_scPillar;
    public int m_collectorId;
    public SceneObject? m_trigger;
    public OnSoulCardPillarTrigger? collectTrigger;
    public int m_collectionId;
    public int m_massVolume;
    public int m_destroyFxId;
    public int m_fullFxId;
    public bool m_dead;
    public bool m_isCombatUnit = true;

    /// <summary>Plays a sound effect (not as the own player's); replaceable so a test records it.</summary>
    public static Action<int> PlaySound { get; set; } = static id => Audio.FMODManager.PlaySoundFX(id, false);

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;

    private soulCardDungeon_soulPillar? Row =>
        ConfigDataMP.soulCardDungeon_soulPillars?.GetsoulCardDungeon_soulPillar(m_collectionId) is { found: true } r ? r.record : null;

    public void Init(EntityCommon? en)
    {
        m_isCombatUnit = false;
        if (en != null)
        {
            m_entity ??= en;
            m_scPillar = en;
            en.view = this;
            m_collectionId = en.soulCardPillarId;
        }
        var row = Row;
        collectTrigger = BaseTrigger.Replace<OnSoulCardPillarTrigger>(Object);
        m_trigger = collectTrigger.Object;
        if (row == null) return;
        m_massVolume = row.m_volume;
        m_destroyFxId = row.m_destroyFxId;
        m_fullFxId = row.m_gainFxId;
    }

    public void OnPlayerTrigger(bool enter)
    {
        if (m_dead || PlayerView is not { } player) return;
        if (!enter)
        {
            m_collectorId = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_ENTER_SOULCARD_PILLAR, null);
            return;
        }
        m_collectorId = player.m_id;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENTER_SOULCARD_PILLAR, [m_scPillar?.id ?? m_id]);
    }

    /// <summary>The removal: the player is let go, the effect of the pillar's charge plays, and the body goes after it.</summary>
    public void DestroyImmediate()
    {
        m_dead = true;
        if (PlayerView is { } player && m_collectorId != 0 && m_collectorId == player.m_id)
        {
            m_collectorId = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_ENTER_SOULCARD_PILLAR, null);
        }
        if ((m_scPillar?.rechargeVal ?? 0) < m_massVolume)
        {
            if (m_destroyFxId != 0)
            {
                DeathEffect(m_destroyFxId);
                PlaySound(ConfigDataMP.GetsoulCardDungeon_config()?.GetintVal("pillarDestroySoundFx") ?? 0);
                return;
            }
        }
        else if (m_fullFxId != 0)
        {
            DeathEffect(m_fullFxId);
            if (Row is { } row) PlaySound(row.m_gainSoundFxId);
            return;
        }
        EngineObject.Destroy(Object);
    }

    private void DeathEffect(int fxId)
    {
        float delay = 0;
        try
        {
            delay = ConfigDataMP.fx_fxs?.Getfx_fx((uint)fxId).record.m_deadTime ?? 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or MessagePack.MessagePackSerializationException)
        {
            // An effect row that cannot be read tears the pillar down at once.
        }
        StartRoutine(TearDownAfter(delay));
        ViewMonster.FxRequest((uint)fxId, System.Numerics.Vector3.Zero, this, fx =>
        {
            if (fx == null) return;
            if (!EngineObject.IsAlive(this)) { ViewMonster.FxDespawn(fx); return; }
            fx.Transform.SetParent(Transform, false);
        });
    }

    private IEnumerator TearDownAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        EngineObject.Destroy(Object);
    }
}
