using System.Globalization;
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;

namespace Game.Entity;

// The capture action of the catch skill, the capture effects on the caught creature, letting go of a target
// someone else caught, and the reiki point and gatherable the player stands at.
public partial class ViewAvatar
{
    /// <summary>The reiki point the local player stands in; none outside.</summary>
    public ViewReikiPoint? m_curReikiPoint;

    /// <summary>
    /// A capture starts: [caster id, skill id, target id]. Another caster plays the skill's clip; the local player
    /// enters its catch state at its release target. After the skill's bullet delay the caster throws the capture
    /// bullet at the target.
    /// </summary>
    public void OnHandleDoCaptureAction(object[] args)
    {
        if (args.Length < 3 || !BattleArgs.TryInt(args[0], out int casterId) || !BattleArgs.TryUInt(args[1], out uint skillId)
            || !BattleArgs.TryInt(args[2], out int targetId))
        {
            Log.Warning("player view: a capture action without caster, skill and target ids is ignored");
            return;
        }
        float delay = ClientSkill.GetSkillBulletFxDelay(skillId, 0);
        var manager = ViewEntityManager.Instance;
        var caster = manager?.GetViewEntityByID(casterId);
        var target = manager?.GetViewEntityByID(targetId);
        if (caster == null) return;
        if (!ReferenceEquals(caster, this)) caster.CrossFadeAnimation(Animator.StringToHash(ClientSkill.GetSkillAni(skillId, 0)), 0, 0);
        if (caster is ViewAvatar { isPlayer: true } player && player.m_characterAI is { m_machine: { } machine, m_catchState: { } catchState })
        {
            var release = player.m_releaseTarget;
            player.m_param.Clear();
            player.m_param.Add(skillId);
            player.m_param.Add(release != null ? release.Transform.Position - player.Transform.Position : Vector3.Zero);
            player.m_param.Add(release);
            catchState.SetParam(player.m_param);
            machine.ChangeState(catchState);
        }
        TimerManager.Instance?.RegistLoopTimer(this, delay, 0, 1, _ =>
        {
            if (IsAlive(caster)) caster.AddBulletEffect(skillId, target);
        }, null);
    }

    /// <summary>[ignored, target id, source id, dead time]: the caught creature plays its clip and shows the capture effect.</summary>
    public void OnHandleCreateCaptureEffect(object[] args)
    {
        if (args.Length < 4 || !BattleArgs.TryInt(args[1], out int targetId) || !BattleArgs.TryUInt(args[2], out uint sourceId)
            || !BattleArgs.TryInt(args[3], out int deadTime))
        {
            Log.Warning("player view: a capture effect without target, source and dead time is ignored");
            return;
        }
        if (ViewEntityManager.Instance?.GetViewEntityByID(targetId) is not { } target) return;
        target.OnPlayBeCaughtAnim(sourceId);
        target.OnCreateCatchEffect(this, target, sourceId, deadTime);
    }

    /// <summary>[entity id, catcher's global id]: a release target caught by someone else is let go.</summary>
    public void OnHandleTargetBeCaught(object[] args)
    {
        if (args.Length < 2 || !BattleArgs.TryInt(args[0], out int entityId) || !BattleArgs.TryULong(args[1], out ulong catcher))
        {
            Log.Warning("player view: a caught-target report without entity and catcher ids is ignored");
            return;
        }
        var target = m_releaseTarget;
        if (target == null || target.m_id != entityId) return;
        if (catcher != (m_entity?.gbId ?? 0)) ClearReleaseTarget();
    }

    /// <summary>
    /// The local player enters a reiki point ([point]) or leaves one ([none, reiki index, position id]); leaving a
    /// point other than the current one keeps the current one.
    /// </summary>
    public void OnHandleEnterReikiPoint(object[] args)
    {
        if (!isPlayer || args.Length == 0) return;
        if (args[0] != null)
        {
            if (args[0] is ViewReikiPoint point) m_curReikiPoint = point;
            else Log.Warning($"player view: a reiki point entry names no reiki point ({args[0]!.GetType().Name}); ignored");
            return;
        }
        var current = m_curReikiPoint;
        if (current == null || args.Length < 3) return;
        if (!int.TryParse(Convert.ToString(args[1], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
            || !int.TryParse(Convert.ToString(args[2], CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pos))
        {
            Log.Warning("player view: a reiki point leave without a whole index and position id is ignored");
            return;
        }
        if (index == current.m_reikiIndex && pos == current.m_reikiPosID) m_curReikiPoint = null;
    }

    /// <summary>The local player's gatherable in reach: [view], or none when it left.</summary>
    public void OnEnterCollection(object[] args)
    {
        if (!isPlayer) return;
        m_curCollection = args.Length > 0 ? args[0] as ViewEntity : null;
    }
}
