using Engine;
using Game.Core;
using Game.Net;
using Ravel;

namespace Game.Entity;

// The points and level a view shows on the screen: the values taken from the entity when the view is set up,
// and the setters that tell the HUD of a change when the view is one the screen follows.
public partial class ViewEntity
{
    protected int m_hp, m_hpMax, m_mp, m_mpMax;
    protected uint m_level;
    public bool m_haveMp;

    public virtual int Hp
    {
        get => m_hp;
        set
        {
            m_hp = value;
            OnUpdateHpMp();
            if (ShowsHpOnScreen()) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_HP, [this]);
        }
    }

    /// <summary>The full HP; monster-like views override the setter to refresh their bars.</summary>
    public virtual int HpMax
    {
        get => m_hpMax;
        set
        {
            m_hpMax = value;
            OnUpdateHpMp();
            if (ShowsHpOnScreen()) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_HP, [this]);
        }
    }

    public virtual int Mp
    {
        get => m_mp;
        set
        {
            m_mp = value;
            OnUpdateHpMp();
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_MP, [this]);
        }
    }

    public virtual int MpMax
    {
        get => m_mpMax;
        set
        {
            m_mpMax = value;
            OnUpdateHpMp();
            if (isPlayer) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_MP, [this]);
        }
    }

    public bool HaveMp
    {
        get => m_haveMp;
        set
        {
            m_haveMp = value;
            OnUpdateHpMp();
        }
    }

    /// <summary>The level; the player's own change lights the menu's red dot and reaches the team list.</summary>
    public uint Level
    {
        get => m_level;
        set
        {
            uint previous = m_level;
            m_level = value;
            var player = ViewEntityManager.Instance?.Player;
            if (isPlayer)
            {
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_LEVEL, [this, previous]);
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_MENU_BUTTON_REDPOINT, EventMgr.EmptyArgs);
            }
            else if (player != null && IsAlive(player) && player.m_releaseTarget is { } target && IsAlive(target) && target.m_id == m_id)
            {
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SELECT_ENTITY_CHANGE_LEVEL, [this, previous]);
            }
            if (isPlayer || IsTeammateOnScreen()) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_CHANGE_LEVEL_TEAM, [this]);
        }
    }

    // The screen's HP bars follow the player, the player's own units, the player's target and the bosses in view.
    protected bool ShowsHpOnScreen()
    {
        if (isPlayer) return true;
        var player = ViewEntityManager.Instance?.Player;
        if (player != null && IsAlive(player))
        {
            var playerEntity = player.m_entity;
            if (playerEntity != null && HostId != 0 && HostId == playerEntity.id) return true;
            if (player.m_releaseTarget is { } target && IsAlive(target) && ReferenceEquals(target, this)) return true;
            // The target the server knows of counts while the client's own choice has not caught up.
            if (playerEntity != null && m_id != 0 && playerEntity.selectedTargetId == m_id) return true;
        }
        return DataUserInfoManager.Instance.luaDataUserInfoManager?.IsBossInView(m_id) ?? false;
    }

    private bool IsTeammateOnScreen()
    {
        if (m_gbId == 0 || DataUserInfoManager.Instance.luaDataUserInfoManager is not { } users) return false;
        try
        {
            return users.GetTeammateInfoByGbid(m_gbId) is { } info && info.Cast<Dictionary<string, string>>() != null;
        }
        catch (Exception e) when (e is LuaException or InvalidCastException)
        {
            Log.Warning($"view {m_id}: the team list could not be asked for gbId {m_gbId}: {e.Message}");
            return false;
        }
    }

    /// <summary>Tells the player's HUD its points; other views have no points panel.</summary>
    public void OnUpdateHpMp()
    {
        if (!isPlayer) return;
        var args = new HpChangedArgs
        {
            id = m_entity?.id ?? m_id,
            curHp = m_hp,
            maxHp = HpMax,
            curMp = m_mp,
            maxMp = m_mpMax,
            haveMp = m_haveMp,
            name = m_name,
        };
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_UPDATE_HPMP, [args]);
    }

    /// <summary>Takes the entity's properties into the view: the animators the hit flash drives, speed, name, level and points.</summary>
    public void InitCharacterProperty()
    {
        m_ani = Object.Get<Animator>();
        m_aniShanbai = new List<Animator>();
        if (this is not ViewAvatar)
        {
            var renderers = TransitRenderers;
            renderers.Clear();
            Object.FindAllInTree(renderers, includeInactive: false);
            foreach (var skin in renderers)
            {
                if (skin.Object.Get<Animator>() is { } animator) m_aniShanbai.Add(animator);
            }
        }
        var en = m_entity;
        if (en == null) return;
        Speed = en.speed;
        m_name = en.name ?? "";
        m_level = en.level;
        m_buildId = en.buildId;
        m_hp = en.hp;
        m_hpMax = en.fullHp;
        m_mp = en.mp;
        m_haveMp = false;
        m_mpMax = en.fullMp;
        OnUpdateHpMp();
        m_mulcd = en.mulCD;
        m_adjcd = en.adjCD;
        HasGotBuffInfoFromServer = false;
        m_mpCostLevel = en.mpCostRatio;
        if (!isPlayer && ViewEntityManager.IsCombatUnit(this) && ViewEntityManager.Instance?.PlayerEntity is Avatar { luaAvatar: { } lua })
        {
            // The aura request is the player's script's business: one it lacks or that fails there is logged and
            // dropped, and the view goes on with its set-up.
            try { lua.getAureoleInfo(m_id); }
            catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
            {
                Log.Error($"views: the aura request for {m_id} failed in the player's script and is dropped: {ex.Message}");
            }
        }
    }
}
