/*
 * Runs a routine from start to destruction that calls FixPos once a second. FixPos stops acting
 * when its tries are used up, and ReStart gives the still running loop a fresh set.
 */
using System.Collections;
using Engine;
using Game.Util;

namespace Game.Entity;

/// <summary>Snaps a placed object onto the ground a few times after it starts: the ground may stream in late.</summary>
public sealed class FixEntityHeight : Behaviour
{
    public int checkTimes;
    public int checkMaxTimes = 5;
    public float stopCheckHeight = 0.1f;
    public System.Numerics.Vector3 npcNewPos;

    private Routine? m_checks;

    protected override void OnStart() => m_checks = StartRoutine(Checks());

    private IEnumerator Checks()
    {
        yield return Wait.Seconds(0.1);
        while (true)
        {
            FixPos();
            yield return Wait.Seconds(1);
        }
    }

    public void FixPos()
    {
        if (checkTimes >= checkMaxTimes) return;
        // A try counts even when no ground is found: 5 tries fall at about 0.1, 1.1, 2.1, 3.1 and
        // 4.1 seconds.
        checkTimes++;
        var p = Transform.Position;
        if (!MyUtils.GetPointOnGround(p.X, p.Z, out var ground)) return;
        if (System.Numerics.Vector3.Distance(ground, p) > 1) Transform.Position = ground;
    }

    public void ReStart() => checkTimes = 0;

    protected override void OnDestroyed()
    {
        checkTimes = 0;
        StopRoutine(m_checks);
        m_checks = null;
    }
}
