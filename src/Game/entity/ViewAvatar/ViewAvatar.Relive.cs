using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// Dying and coming back: the relive panel opens a moment after the server tells the relive times, the player's
// choice goes to the server, and a teleport by relive closes the panel.
public partial class ViewAvatar
{
    /// <summary>Seconds between the relive times arriving and the relive panel opening.</summary>
    public float m_showReliveDelay = 1;

    private Routine? m_delayShowReliveRoutine;

    /// <summary>The player's relive choice (one of <see cref="ReliveType"/>) goes to the server.</summary>
    public virtual void DoRelive(int type) => RequestByScript(nameof(LuaAvatar.Relive), a => a.Relive(type));

    /// <summary>The relive times arrived: the panel follows after a moment; an automatic pick of a target is let go.</summary>
    public void OnHandleGetReliveTime(object[] args)
    {
        if (!isPlayer) return;
        if (m_delayShowReliveRoutine != null) StopRoutine(m_delayShowReliveRoutine);
        m_delayShowReliveRoutine = StartRoutine(DelayShowRelive());
        if (m_preSelectTargetIsOn) ClearAutoSelectTarget();
    }

    /// <summary>Opens the relive panel after the delay, if the player is still dead or a relive countdown runs.</summary>
    public IEnumerator DelayShowRelive()
    {
        yield return Wait.Seconds(m_showReliveDelay);
        if (!IsAlive(this)) yield return null;
        m_delayShowReliveRoutine = null;
        var user = DataUserInfoManager.Instance;
        if (FullState.HasState((int)CHARACTER_STATE.CS_DIE) || user.ReliveHereLeftTime >= 0 || user.ReliveNearbyLeftTime >= 0)
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RELIVE_PANEL, [true]);
    }

    /// <summary>The relive moves the player: the panel closes.</summary>
    public void OnTeleportStartByRelive(uint toSpaceNo, Vector3 toPosition) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_RELIVE_PANEL, [false]);

    /// <summary>A teleport skill's cast was announced; the casting effect comes with the teleporting state instead.</summary>
    public void OnTeleportCastingNotify(uint toSpaceNo, Vector3 toPosition) { }
}
