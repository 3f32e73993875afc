using Engine;

namespace Game.Entity;

// The switches and keys the scripts and the manager keep on a view through its life: the player's per-step logic,
// the scripts' sort key, the skill indicator and the hook of a player leaving the area.
public partial class ViewEntity
{
    private int m_sortId;

    /// <summary>A sort key the scripts keep on the view; the view itself never reads it.</summary>
    public int SortId { get => m_sortId; set => m_sortId = value; }

    /// <summary>Lets the player view's per-step logic run again.</summary>
    public void EntityEnable() => SetEntityEnabled(true);

    /// <summary>Stops the player view's per-step logic (input, gravity and the rest) while the view stays.</summary>
    public void EntityDisable() => SetEntityEnabled(false);

    private void SetEntityEnabled(bool enabled)
    {
        if (this is ViewAvatar avatar) avatar.entityEnabled = enabled;
    }

    /// <summary>The indicator of the view's casts, made by the manager on the first cast.</summary>
    public Combat.CharacterSkillIndicator? SkillIndicator { get => m_skillIndicator; set => m_skillIndicator = value; }

    /// <summary>Called by the manager before a player's view that left the area is destroyed.</summary>
    public virtual void OnLeavePlayerView() { }

    /// <summary>Ticks the view's AI once, past the class-wide block; nothing calls it but the scripts.</summary>
    public void UpdateAppearAnimation() => m_characterAI?.Update();

    public CharacterAI? GetCharacterAI() => m_characterAI;


    // "fightToIdleChangeTime", read from the sheet while the cache is below zero.
    private static float s_leaveFightStateTime = float.MinValue;

    /// <summary>How long a view stays in its fighting pose once the fight ends; read from the constants once.</summary>
    public static float GetLeaveFightStateTime()
    {
        if (s_leaveFightStateTime < 0)
        {
            try { s_leaveFightStateTime = Config.ConfigDataMP.Getconst_const()?.GetfloatVal(Config.const_const.float_fightToIdleChangeTime) ?? float.MinValue; }
            catch (Config.ConfigTableUnavailableException) { }
        }
        return Math.Max(0, s_leaveFightStateTime);
    }
}
