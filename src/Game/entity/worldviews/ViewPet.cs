using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.World;

namespace Game.Entity;

/// <summary>
/// The body of a player's pet: built from parts chosen by its appearance bytes (or one whole model), hidden with
/// other players' pets by a local setting and with a host that is hidden, and gone with a host it dies with.
/// </summary>
public class ViewPet : ViewEntity
{
    public const string PetVisibleSetting = "Performance_PetVisiable_Other";

    public bool m_dieWithHostr;
    public EntityCommon? _pet;
    public bool m_isCombatUnit;

    /// <summary>Part index to the part id asked for.</summary>
    public readonly Dictionary<int, int> m_appearanceMap = new();

    private EventDelegate? m_visibleListener;

    public virtual void Init(EntityCommon en)
    {
        m_isCombatUnit = true;
        _pet = en;
        en.view = this;
        m_entity ??= en;
        InitCharacterProperty();
        m_dieWithHostr = en.dieWithHost == 1;
        if (HostId != 0 && HostId == ViewEntityManager.Instance?.Player?.m_id)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_LINGSHOU_ENTITY_CREATE, [this]);
            return;
        }
        SetVisiable();
        m_visibleListener ??= _ => SetVisiable();
        EventMgr.Instance.RegistListener(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, m_visibleListener);
    }

    public int GetHostID() => HostId;

    /// <summary>Shown by the setting, and hidden with a host whose object is hidden.</summary>
    public void SetVisiable()
    {
        Object.Activate(SettingsStore.GetInt(PetVisibleSetting, 1) == 1);
        if (ViewEntityManager.Instance?.GetViewEntityByID(HostId) is { } host && EngineObject.IsAlive(host) && !host.Object.ActiveInTree)
            Object.Activate(false);
    }

    public void DieWithHost()
    {
        if (m_dieWithHostr && _pet != null) ViewEntityManager.Instance?.RemoveViewEntity(_pet);
    }

    public virtual void RefreshAppearance()
    {
        if (_pet != null) LoadAppearance(_pet.petId, _pet.appearanceList);
    }

    /// <summary>The UI form: a UI view keeps its own light and toon colour.</summary>
    public void LoadAppearance(int templetID, IReadOnlyList<byte>? appearanceList, bool bUIEntity, float toonColorRatio)
    {
        isUIEntity = bUIEntity;
        if (bUIEntity) SetHawkEyeMode(HawkEyeMode.None, true, 1, toonColorRatio);
        LoadAppearance(templetID, appearanceList);
    }

    public void LoadAppearance(int templetID, IReadOnlyList<byte>? appearanceList)
    {
        appearanceList ??= [];
        var (pet, hasPet) = ConfigDataMP.petData_petDatas?.GetpetData_petData((uint)templetID) ?? (petData_petDatas.Empty, false);
        bool hd = hasPet && isUIEntity && pet.m_HDRes == 1;
        var (parts, hasParts) = ConfigDataMP.petData_appearances?.GetpetData_appearance((uint)templetID) ?? (petData_appearances.Empty, false);
        if (hasParts)
        {
            if (appearanceList.Count == 0)
            {
                var defaults = parts.m_gen1Group ?? [];
                for (int p = 0; p < defaults.Length; p++) PetPartLoader.Load(this, m_appearanceMap, p, PetPartLoader.PartId(templetID, p, defaults[p]), hd);
            }
            else
                for (int p = 0; p < appearanceList.Count; p++) PetPartLoader.Load(this, m_appearanceMap, p, PetPartLoader.PartId(templetID, p, appearanceList[p]), hd);
            return;
        }
        string path;
        if (appearanceList.Count == 0)
        {
            var res = hasPet ? ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(pet.m_resource).record : null;
            path = (hd ? res?.m_resourceHD : res?.m_resourcePath) ?? "";
        }
        else
        {
            var (texture, found) = ConfigDataMP.petData_petTextures?.GetpetData_petTexture((uint)(templetID * 100 + appearanceList[0])) ?? (petData_petTextures.Empty, false);
            path = found ? (hd ? texture.m_templateSourceHD : texture.m_templateSource) ?? "" : "";
        }
        LoadWholeAppearance(path, null);
    }

    protected override void OnDestroyed()
    {
        if (m_visibleListener != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_PERFORMANCE_PET_VISIABLE_REFRESH, m_visibleListener);
        base.OnDestroyed();
    }
}
