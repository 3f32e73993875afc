using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;
using Game.World;

namespace Game.Entity;

// Who sees the view, and on which layer it stands: the force layer is what taps and the cameras' culling masks
// pick entities by.
public partial class ViewEntity
{
    private static readonly ClassType[] s_bornInvisibleClasses =
        [ClassType.Monster, ClassType.PlunderPet, ClassType.Whale, ClassType.Npc, ClassType.CNpc];

    /// <summary>How the view is seen: shown, hidden, or hidden but seen by the player (the hidden look).</summary>
    public enum VisibilityState
    {
        Visiable = 1,
        Invisiable = 2,
        InvisiableAndView = 3,
    }

    public const int IgnoreRaycastLayer = 2;
    public const int StoryLayer = 26;

    /// <summary>A <see cref="VisibilityState"/> value; changed only by <see cref="SetVisibility()"/>.</summary>
    public int m_visibility = (int)VisibilityState.Visiable;

    /// <summary>Setting it re-evaluates the view's visibility, which decides the level from the state set.</summary>
    public int Visibility
    {
        get => m_visibility;
        set
        {
            m_visibility = value;
            SetVisibility();
        }
    }

    /// <summary>The view belongs to a story cut-scene; a player's view then stands on the story layer.</summary>
    public bool isStoryEntity;

    /// <summary>The argument has no effect; the same as <see cref="SetVisibility()"/>.</summary>
    public void SetVisibility(bool forceUseSkillCameraShakeOriFlag) => SetVisibility();
    public const int PatrolNpcLayer = 14;
    /// <summary>The player sees invisible views while it carries this buff tag, and views that carry the other.</summary>
    public const int SeeInvisibleBuffTag = 41, SeenInvisibleBuffTag = 98;

    /// <summary>Shown, but out of the rays: the view's parts go to the ignore-raycast layer, its own node keeps its.</summary>
    public bool m_setToVisibleButNoCollisionLayer;

    /// <summary>While set (a skill's camera shake) the view stands on the default layer.</summary>
    public bool m_isInSkillCameraShake;

    /// <summary>Set while a skill's camera shot takes the rig to this view; the visibility then puts it on the default layer.</summary>
    public bool IsInSkillCameraShakeAndAniState
    {
        get => m_isInSkillCameraShake;
        set => m_isInSkillCameraShake = value;
    }

    /// <summary>Marks or clears the camera shot on this view and re-evaluates its layer at once.</summary>
    public void SetSkillCameraShake(bool on)
    {
        IsInSkillCameraShakeAndAniState = on;
        SetVisibility();
    }

    /// <summary>
    /// Re-evaluates who sees the view: a visible view stands on its layer; an invisible one only for the player
    /// itself, a player high enough above it, a teammate, or by the buff tags that see through it, else on the
    /// hidden layer with its HUD bar off, and the player's target drops it. Mirrors of the player's team, other
    /// players' and teams' creations and the honour arena's hidden players then apply their own rules.
    /// </summary>
    public virtual void SetVisibility()
    {
        if (m_entity is not { } entity) return;
        if (Array.IndexOf(s_bornInvisibleClasses, classType) >= 0 && MyUtils.CheckViewEntityBornState(this, BornStateEnum.invisible, false)) return;
        bool invisible = FullState.HasState((int)CHARACTER_STATE.CS_INVISIBLE);
        m_visibility = invisible ? 2 : 1;
        var player = ViewEntityManager.Instance?.Player;
        if (m_setToVisibleButNoCollisionLayer)
        {
            (m_layerException ??= new()).Add(Object);
            if (m_isInTransformation && IsAlive(m_transformationRoot))
                MyUtils.SetLayerAndRestoreHUDLayer(m_transformationRoot, IgnoreRaycastLayer, m_layerException);
            else MyUtils.SetLayerAndRestoreHUDLayer(Object, IgnoreRaycastLayer, m_layerException);
            SetHidingView(m_visibility != 1);
            m_layerException.Remove(Object);
        }
        else if (invisible)
        {
            if (SeenWhileInvisible(entity, player))
            {
                m_visibility = 3;
                SetVisibilityLayer(VisibilityLayer());
                SetHidingView(true);
                ShowHudBar(true);
            }
            else
            {
                SetVisibilityLayer(ViewMonster.NoRenderLayer);
                ShowHudBar(false);
                if (player != null && ReferenceEquals(player.m_releaseTarget, this)) player.ClearReleaseTarget();
            }
        }
        else
        {
            SetVisibilityLayer(VisibilityLayer());
            SetHidingView(false);
            ShowHudBar(true);
        }
        if (entity is AvatarMirror { hostId: not 0 } mirror && ViewEntityManager.Instance?.GetViewEntityByID(mirror.hostId) is { } host
            && (ReferenceEquals(host, player) || IsTeammate(host)))
            SetHidingView(true);
        if (this is ViewCreation creation) creation.ApplyVisibleForce();
        if (this is ViewAvatar avatar && GameSceneManager.Singleton()?.GetCurSceneType() == GameSceneType.ST_In_HonorPK
            && (player as ViewAvatar)?.m_avatar?.luaAvatar is { } lua)
        {
            if (lua.IfInvisbleViewInHPKPO(avatar.m_entity!.gbId)) SetHidingView(true);
            else if (lua.IfInvisbleInHPKPO(avatar.m_entity!.gbId)) MyUtils.SetLayerAndRestoreHUDLayer(Object, ViewMonster.NoRenderLayer, null);
        }
    }

    // The player itself; a player at least the table's level difference above it; a teammate; or a buff tag that
    // sees through it. Without a player view only the player itself would see it, and there is none.
    private bool SeenWhileInvisible(EntityCommon entity, ViewEntity? player)
    {
        if (isPlayer) return true;
        if (player?.m_entity is not { } me) return false;
        int difference = ConfigDataMP.Getconst_const()?.GetintVal(const_const.int_invisibleGradeDifference) ?? 0;
        if ((long)me.level >= (long)entity.level + difference) return true;
        if (IsTeammate(this)) return true;
        var lua = DataUserInfoManager.Instance.luaDataUserInfoManager;
        return lua != null && (lua.EntityHaveBuffTag(me.id, SeeInvisibleBuffTag) || lua.EntityHaveBuffTag(entity.id, SeenInvisibleBuffTag));
    }

    // Avatars and their mirrors by the player data's team; nothing else is a teammate.
    private static bool IsTeammate(ViewEntity view) =>
        view.m_entity is (Avatar or AvatarMirror) and { gbId: not 0 } e && DataUserInfoManager.Instance.luaDataUserInfoManager?.IsTeammate(e.gbId) == true;

    // A transformed view keeps its own parts hidden: only the transformation's tree and its own node take the layer.
    private void SetVisibilityLayer(int layer)
    {
        if (m_isInTransformation && IsAlive(m_transformationRoot))
        {
            MyUtils.SetLayerAndRestoreHUDLayer(m_transformationRoot, layer, m_layerException);
            if (m_layerException?.Contains(Object) != true) Object.Layer = layer;
            return;
        }
        MyUtils.SetLayerAndRestoreHUDLayer(Object, layer, m_layerException);
    }

    // The view's own layer: the default one during a skill's camera shake, else its layer.
    private int VisibilityLayer() => m_isInSkillCameraShake ? 0 : GetLayer();

    /// <summary>
    /// The layer the view stands on: the patrol NPCs' own; the default one for a monster, plunder pet or whale
    /// in stone; the story layer for a player's view in a cut-scene; else the force layer (force + 8, 0 for no force).
    /// </summary>
    public int GetLayer()
    {
        if (m_entity is not { } e) return 0;
        if (this is ClientPatrolNPC) return PatrolNpcLayer;
        if (this is ViewMonster && e.bornState == BornStateEnum.stone) return 0;
        if (this is ViewAvatar && isStoryEntity) return StoryLayer;
        return e.force != 0 ? e.force + 8 : 0;
    }

    /// <summary>
    /// The view's opinion on showing its name bar: 1 shown, 0 hidden, -1 none. A selected view is shown; otherwise
    /// players, pets and NPCs follow the player's settings, a whale is always shown.
    /// </summary>
    public int IsHudVisiable(bool isSelected)
    {
        switch (this)
        {
            case ViewAvatar:
                return isSelected ? 1 : SettingsStore.GetInt(isPlayer ? "Performance_HudVisiable_Self" : "Performance_HudVisiable_Other", 1);
            case ViewPet pet:
                if (isSelected) return 1;
                var player = ViewEntityManager.Instance?.Player;
                return player != null && pet.GetHostID() == player.m_id
                    ? SettingsStore.GetInt("Performance_HudVisiable_Pet_Self", 1)
                    : SettingsStore.GetInt("Performance_HudVisiable_Pet_Other", 0);
            case ViewNPC:
                return isSelected ? 1 : SettingsStore.GetInt("Performance_HudVisiable_Npc", 1);
            case ViewWhale:
                return 1;
            default:
                return -1;
        }
    }

    private WitnessType m_witnessType = WitnessType.Name;

    /// <summary>How completely the player witnesses the entity; a name alone hides its appearance and outline.</summary>
    public int EntityWitnessType
    {
        get => (int)m_witnessType;
        set
        {
            m_witnessType = (WitnessType)value;
            bool shown = m_witnessType != WitnessType.Name;
            SetAppearanceVisiable(shown, false);
            SetOutlineVisiable(shown, false);
        }
    }

    /// <summary>Switches the outline pass of the view's model, as far as the outline budget allows it.</summary>
    public void SetOutlineVisiable(bool enable, bool enablePetAndSummon)
    {
        bool visible = ViewEntityManager.IsOutlineVisiable(this, enable);
        if (visible == m_outlineEnable) return;
        m_outlineEnable = visible;
        if (IsAlive(this)) Render.ShaderUtils.EnableOutlinePassForGo(Object, visible);
    }

    private void ShowHudBar(bool show)
    {
        if (m_hudBarObj is { } hud && IsAlive(hud)) hud.Activate(show);
    }
}
