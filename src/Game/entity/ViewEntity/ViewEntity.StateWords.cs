using System.Collections;
using Engine;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Util;

namespace Game.Entity;

// The words a struck view shows for a state put on it (stunned, rooted, …): the player's repeats are spaced, and a
// word that follows the previous one within 0.1 seconds waits 0.1 seconds so the two do not overlap.
public partial class ViewEntity
{
    private const double StateWordSpacing = 0.1;

    public int m_markLastState = -1;
    public double lastShowHudTime;

    /// <summary>The view's floating-number panel; state words are shown only while it exists.</summary>
    public SceneObject? m_damPanel;

    public virtual void SkillAddState(ViewEntity? caster, int state, DamageType damageType)
    {
        bool isMyPet = false;
        var player = ViewEntityManager.Instance?.Player;
        if (IsLocal(this))
        {
            if (state == m_markLastState && Now - m_markLastStateTime <= ImmuneTextSpacing) return;
        }
        else isMyPet = classType == ClassType.Pet && player != null && HostId == player.m_id;
        var (friend, show) = IsTargetFriend(caster);
        if (!show) return;
        uint id = (uint)damageType + (IsLocal(this) || isMyPet ? 200u : 100u);
        string text = damageType == DamageType.DT_HIT_STATE ? StatusWord(state) : DamageNumRow(id)?.m_textStatus ?? "";
        if (caster?.classType == ClassType.Pet) text = SafeFormat(MyUtils.Translate("#{0}"), text, id);
        m_markLastState = state;
        m_markLastStateTime = Now;
        StartRoutine(ShowStateWord(friend, id, text));
    }

    private static string StatusWord(int state)
    {
        try
        {
            var (row, found) = ConfigDataMP.Getconflict_status(state);
            return found ? row.m_statusUI ?? "" : "";
        }
        catch (ConfigTableUnavailableException)
        {
            return "";
        }
    }

    private IEnumerator ShowStateWord(bool friend, uint id, string text)
    {
        if (!IsAlive(m_damPanel)) yield break;
        if (lastShowHudTime != 0 && Now - lastShowHudTime <= StateWordSpacing)
        {
            lastShowHudTime = Now;
            yield return m_hudDamgWaitSecs;
        }
        else lastShowHudTime = Now;
        if (!IsAlive(m_damPanel)) yield break;
        markSkillDamageTime = Now;
        m_damPanel!.Activate(true);
        SendDamageValue(friend, id, text);
    }
}
