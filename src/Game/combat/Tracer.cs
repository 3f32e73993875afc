/*
 * Moves an effect object by one routine at a time: Fly eases it to a target within a time limit,
 * Pin sets it on the target each frame. The Init overloads store the goal through Begin and start
 * Fly, the InitForTraceTemplate overloads start Pin, and both go through Restart, which stops the
 * routine before it. Disabling the object ends the motion, and another Init call is needed to
 * resume.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// Flies a bullet effect to a node or a point within a time, with a critically damped step, turning it along its
/// path; or pins a trace template onto a target every frame.
/// </summary>
public sealed class Tracer : Behaviour
{
    public const float ReachDistance = 0.1f;

    public Transform? m_trans;
    public float time;
    public float costTime;
    public Transform? target;
    public Vector3 targetPos;
    public float maxSpeed = 1000;
    public Vector3 followSpeed;
    private Routine? m_routine;

    protected override void OnAwake() => m_trans = Transform;

    public void Init(float pTime, Transform? pTarget)
    {
        if (pTime <= 0 || pTarget == null || !EngineObject.IsAlive(pTarget)) return;
        Begin(pTime, pTarget, pTarget.Position);
        // On an inactive object the goal is stored but no flight starts.
        if (Object.ActiveInTree) Restart(Fly());
    }

    public void Init(float pTime, Vector3 pTargetPos)
    {
        if (pTime <= 0) return;
        Begin(pTime, null, pTargetPos);
        Restart(Fly());
    }

    public void InitForTraceTemplate(Transform pTarget)
    {
        target = pTarget;
        Restart(Pin());
    }

    public void InitForTraceTemplate(Vector3 tPos)
    {
        target = null;
        targetPos = tPos;
        Restart(Pin());
    }

    private void Begin(float pTime, Transform? pTarget, Vector3 pos)
    {
        time = pTime;
        target = pTarget;
        targetPos = pos;
        costTime = 0;
        followSpeed = Vector3.Zero;
    }

    private void Restart(IEnumerator routine)
    {
        if (m_routine != null) StopRoutine(m_routine);
        m_routine = Object.ActiveInTree ? StartRoutine(routine) : null;
    }

    private IEnumerator Fly()
    {
        bool first = true;
        while (true)
        {
            if (!first)
            {
                // The first pass skips this, so time counts from the first step; the flight ends
                // once costTime passes time, even short of the target.
                costTime += GameTime.Delta;
                if (costTime > time) yield break;
            }
            first = false;
            var here = Transform.Position;
            if (Vector3.Distance(here, targetPos) <= ReachDistance) yield break;
            // A target that dies leaves its last position in targetPos, and the flight goes on to
            // that point.
            if (target != null && EngineObject.IsAlive(target)) targetPos = target.Position;
            // The smoothing time is what remains: with time 1 and costTime 0.4 it is 0.6, so the
            // pull tightens as time runs out.
            var next = MathX.SmoothDamp(here, targetPos, ref followSpeed, time - costTime, maxSpeed, GameTime.Delta);
            var look = next - here;
            if (look.LengthSquared() > 1e-12f) Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(look));
            Transform.Position = next;
            yield return null;
        }
    }

    private IEnumerator Pin()
    {
        while (!IsDestroyed)
        {
            if (target != null && EngineObject.IsAlive(target)) targetPos = target.Position;
            Transform.Position = targetPos;
            yield return null;
        }
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        // Drops the handle of the stopped routine, so the next Restart does not try to stop it
        // again.
        m_routine = null;
    }
}
