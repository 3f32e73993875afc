using System.Collections;
using Engine;
using Game.Config;

namespace Game.Entity;

// The fighting pose after a skill: the avatar looks as in a fight until the fight-to-idle time has passed without
// another skill.
public partial class ViewAvatar
{
    public Routine? m_startFakeCR;

    /// <summary>Shows the avatar as fighting from now until the fight-to-idle time passes; a new skill restarts the wait.</summary>
    public void StartFakeInFightState()
    {
        if (m_startFakeCR != null) StopRoutine(m_startFakeCR);
        m_startFakeCR = StartRoutine(FakeInFight());
    }

    private IEnumerator FakeInFight()
    {
        m_inFakeFight = true;
        yield return Wait.Seconds(FightToIdleTime());
        m_startFakeCR = null;
        m_inFakeFight = false;
    }

    /// <summary>The seconds a fighting pose lasts after the last skill.</summary>
    public static float FightToIdleTime()
    {
        try
        {
            return Math.Max(0, ConfigDataMP.Getconst_const()?.GetfloatVal(const_const.float_fightToIdleChangeTime) ?? 0);
        }
        catch (ConfigTableUnavailableException)
        {
            return 0;
        }
    }
}
