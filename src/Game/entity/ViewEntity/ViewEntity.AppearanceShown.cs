using Engine;

namespace Game.Entity;

// Hiding and showing the whole character, for interface screens that put the player or a pet out of sight.
public partial class ViewEntity
{
    /// <summary>Deactivates every direct child but the head point (the name plate hangs there) and stops the animator.</summary>
    public void HideAppearance()
    {
        if (m_isAppeareShowed == false) return;
        (this as ViewAvatar)?.m_rideModelController?.HideMount();
        SetChildrenActive(false);
        if (Animator is { } ani) ani.Enabled = false;
        m_isAppeareShowed = false;
    }

    public void ShowAppearance()
    {
        if (m_isAppeareShowed == true) return;
        SetChildrenActive(true);
        if (Animator is { } ani) ani.Enabled = true;
        m_isAppeareShowed = true;
        switch (this)
        {
            case ViewAvatar avatar: avatar.RefreshAppearance(); break;
            case ViewNPCBase npc: npc.RefreshAppearance(); break;
        }
        (this as ViewAvatar)?.m_rideModelController?.ShowMount();
    }

    /// <summary>
    /// Whether the character is shown: a player or a copy of one only once its appearance has been shown, every
    /// other view always. Writing sets the flag and touches no object.
    /// </summary>
    public bool IsAppeareShowed
    {
        get => this is ViewAvatar || m_entity is Net.AvatarMirror ? m_isAppeareShowed == true : true;
        set => m_isAppeareShowed = value;
    }

    /// <summary>Shows or hides the character, and with <paramref name="enablePetAndSummon"/> also what it brought along.</summary>
    public void SetAppearanceVisiable(bool enable, bool enablePetAndSummon)
    {
        if (m_isAppeareShowed == enable) return;
        Apply(this);
        if (!enablePetAndSummon || ViewEntityManager.Instance is not { } manager) return;
        foreach (var v in manager.GetAllViewEntities().Values)
            if (!ReferenceEquals(v, this) && IsAlive(v) && v is ViewPet or ViewSummon or ViewCreation && v.HostId == m_id) Apply(v);

        void Apply(ViewEntity v)
        {
            if (enable) v.ShowAppearance();
            else v.HideAppearance();
        }
    }

    private void SetChildrenActive(bool active)
    {
        var children = Transform.Children.ToArray();
        foreach (var child in children)
            if (!ReferenceEquals(child, m_headPoint)) child.Object.Activate(active);
    }
}
