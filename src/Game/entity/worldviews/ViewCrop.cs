/*
 * Ties a crop entity to its farm slot and works out its ripening time and yield from the crop's
 * config row. Init fills these values, starts the bumper effect, makes sure a trigger exists and
 * announces the crop to the farm screens. MultiChange later rebuilds the effect through
 * SetMultiHarvestEffect, which removes the old one first. OnDestroyed sends the matching cleared
 * event and returns the effect.
 */
using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// The body of a crop in a home farm slot: when it is ripe and how much it yields, a bumper-harvest effect for the
/// two bumper multipliers, and the slot's planted and cleared news for the farm screens.
/// </summary>
public class ViewCrop : ViewEntity
{
    public EntityCommon? m_crop;
    public long m_matureTime;
    /// <summary>
    /// While set, destroying this body sends no cleared event for the slot.
    /// </summary>
    public bool isOldCropEntity;
    public uint m_harvestNumber;
    public byte smallHarvest = 3;
    public byte bigHarvest = 6;
    public SceneObject? m_multiHarvestEffectTran;
    public Routine? m_createHarvestEffectCoro;
    public OnCropTrigger? cropTrigger;

    // The slot was told of this crop; only then is it told the crop has gone.
    private bool m_announced;

    /// <summary>
    /// Looked up on each read; null for an empty slot (cropId 0), a missing table or a missing row.
    /// </summary>
    private kunkun_newFarm? Row => m_crop is { cropId: not 0 } c && ConfigDataMP.kunkun_newFarms?.Getkunkun_newFarm((uint)c.cropId) is { found: true } r ? r.record : null;

    public void Init(EntityCommon? en)
    {
        if (en == null) return;
        m_crop = en;
        en.view = this;
        if (en.cropId != 0)
        {
            // A planted crop without a row stops here, with no trigger and no announcement.
            if (Row is not { } row) return;
            // Start time plus growing time: a start of 1000 and a countdown of 600 ripen at 1600.
            m_matureTime = row.m_countdowm + (long)en.startTime;
            // The crop type picks the base yield, which the multiplier scales: 20 with multi 3
            // gives 60.
            m_harvestNumber = (row.m_type == 1 ? row.m_mlzxNum : row.m_hmyqNum) * en.multi;
            var config = ConfigDataMP.Getkunkun_config();
            smallHarvest = (byte)(config?.GetintVal("tianzhuFengshouCheng") ?? 0);
            bigHarvest = (byte)(config?.GetintVal("tianzhuFengshouHong") ?? 0);
            // Has to follow the two thresholds above, since it compares multi with them.
            SetMultiHarvestEffect();
        }
        // An existing trigger child and component are reused, so a second Init does not stack
        // triggers.
        var holder = Object.Transform.Children.FirstOrDefault(c => c.Object.Name == BaseTrigger.TriggerName)?.Object
            ?? new SceneObject(BaseTrigger.TriggerName, Object.Transform);
        cropTrigger = holder.Get<OnCropTrigger>() ?? holder.Add<OnCropTrigger>();
        // An empty slot keeps its trigger but has no crop to announce.
        if (en.cropId == 0) return;
        m_announced = true;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE, [en.slotId, this]);
    }

    public void SetMultiHarvestEffect()
    {
        RemoveHarvestEffect();
        if (m_crop == null || Row is not { } row) return;
        // With thresholds 3 and 6, multi 3 takes the first effect, 6 the second, and 1 none.
        uint fxId = m_crop.multi == smallHarvest ? row.m_fengshouFx3 : m_crop.multi == bigHarvest ? row.m_fengshouFx6 : 0;
        if (fxId != 0) m_createHarvestEffectCoro = StartRoutine(CreateHarvestEffect(fxId));
    }

    private IEnumerator CreateHarvestEffect(uint fxId)
    {
        bool done = false;
        ViewMonster.FxRequest(fxId, System.Numerics.Vector3.Zero, this, fx =>
        {
            done = true;
            if (fx == null) return;
            // The callback is not part of the routine and can run after it was stopped, so it
            // keeps the effect only if the view lives and holds none.
            if (!EngineObject.IsAlive(this) || m_multiHarvestEffectTran != null) { ViewMonster.FxDespawn(fx); return; }
            m_multiHarvestEffectTran = fx;
        });
        while (!done) yield return null;
        m_createHarvestEffectCoro = null;
    }

    private void RemoveHarvestEffect()
    {
        if (m_createHarvestEffectCoro != null) { StopRoutine(m_createHarvestEffectCoro); m_createHarvestEffectCoro = null; }
        if (m_multiHarvestEffectTran is { } fx) { m_multiHarvestEffectTran = null; ViewMonster.FxDespawn(fx); }
    }

    public void MultiChange() => SetMultiHarvestEffect();

    public void StoleNumChange() { }

    protected override void OnDestroyed()
    {
        // A null view with the crop id tells listeners the slot was cleared, where Init sent the
        // view itself.
        if (m_announced && m_crop is { cropId: not 0 } c && !isOldCropEntity)
            EventMgr.Instance.SendEvent(EventDef.EVENT_CLIENT_HOME_TOUCAI_CROPENTITY_CHANGE, [c.slotId, null!, c.cropId]);
        RemoveHarvestEffect();
        base.OnDestroyed();
    }
}
