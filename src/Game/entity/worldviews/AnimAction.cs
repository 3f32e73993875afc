/*
 * Plays a configured clip on the first animator found in the object's tree. Init must run before
 * Execute, which otherwise does nothing. A one-shot clip goes back to idle through a routine, a
 * looping one when OnExit is called.
 */
using System.Collections;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>An animation a patrol NPC plays when its trigger fires; a one-shot returns to "idle01" at its end.</summary>
public sealed class AnimAction : Behaviour, IImmediateAction
{
    public SimpleAnimActionConfig? m_config;
    public Animator? m_animator;
    private Routine? m_waitRoutine;

    public void Init(SimpleAnimActionConfig config)
    {
        m_config = config;
        m_animator = Object.FindInTree<Animator>(true);
    }

    public void SetOwner(ClientPatrolNPC npc) { }

    public void Execute()
    {
        if (m_animator == null || string.IsNullOrEmpty(m_config?.AniName)) return;
        m_animator.Play(Animator.StringToHash(m_config.AniName), 0, 0);
        if (m_config.Loop != 0) return;
        // A wait left from an earlier trigger would cut the restarted clip short.
        StopBack();
        m_waitRoutine = StartRoutine(BackToIdle());
    }

    private IEnumerator BackToIdle()
    {
        // Waiting out the frame lets the animator move to the new clip, so that Length below
        // belongs to it and not to the one before.
        yield return Wait.EndOfFrame;
        if (m_animator == null) yield break;
        yield return Wait.Seconds(m_animator.Current(0).Length);
        m_animator.Play(Animator.StringToHash(PatrolIdle.DefaultIdle), 0, 0);
    }

    private void StopBack()
    {
        if (m_waitRoutine is { IsRunning: true } r) r.Stop();
        m_waitRoutine = null;
    }

    public void OnExit()
    {
        if (m_animator != null && m_config is { Loop: > 0 }) m_animator.Play(Animator.StringToHash(PatrolIdle.DefaultIdle), 0, 0);
    }
}
