using Engine;
using Game.Core;

namespace Game.Entity;

// Stopping, pausing and resuming what a state spawned; a pause frame freezes the particles and the animators
// inside the effects.
public partial class AnimatorStateBehaviour
{
    private static readonly List<ParticleSystem> s_particles = new();
    private static readonly List<Animator> s_animators = new();

    public void StopFx()
    {
        if (timerList != null)
        {
            foreach (var t in timerList) TimerManager.Instance?.UnRegistTimer(t);
            timerList.Clear();
        }
        if (routineList != null)
        {
            foreach (var r in routineList)
                if (r != null) GlobalRoutineHost.StopRoutine(r);
            routineList.Clear();
        }
        if (fxGoList != null)
        {
            foreach (var fx in fxGoList)
                if (fx != null && EngineObject.IsAlive(fx)) ObjectPoolManager.Instance.Despawn(fx, poolType);
            fxGoList.Clear();
        }
    }

    public void PauseFx()
    {
        isPause = true;
        if (fxGoList == null) return;
        foreach (var fx in fxGoList)
            if (fx != null && EngineObject.IsAlive(fx)) PauseOne(fx);
    }

    public void ResumeFx()
    {
        isPause = false;
        if (fxGoList == null) return;
        foreach (var fx in fxGoList)
        {
            if (fx == null || !EngineObject.IsAlive(fx)) continue;
            PlayParticles(fx);
            SetAnimatorSpeedInTree(fx, 1);
        }
    }

    private static void PauseOne(Transform fx)
    {
        fx.Object.FindAllInTree(s_particles, includeInactive: true);
        foreach (var p in s_particles) p.Pause(true);
        s_particles.Clear();
        SetAnimatorSpeedInTree(fx, 0);
    }

    private static void PlayParticles(Transform fx)
    {
        fx.Object.FindAllInTree(s_particles, includeInactive: true);
        foreach (var p in s_particles) p.Play();
        s_particles.Clear();
    }

    /// <summary>Sets the speed of every animator inside an effect (0 freezes it, 1 resumes it).</summary>
    public static void SetAnimatorSpeedInTree(Transform fx, float speed)
    {
        fx.Object.FindAllInTree(s_animators, includeInactive: true);
        foreach (var a in s_animators) a.Speed = speed;
        s_animators.Clear();
    }

    private static void SetLayerInTree(Transform t, int layer)
    {
        t.Object.Layer = layer;
        foreach (var c in t.Children) SetLayerInTree(c, layer);
    }
}
