/*
 * Tears down, freezes and unfreezes whatever the spawning half of this class has recorded in
 * timerList, routineList and fxGoList. StopFx cancels pending starts and loads before it despawns
 * live effects, while PauseFx and ResumeFx walk only the effects already in fxGoList. The isPause
 * flag carries the pause over to effects that start later, because StartFx reads it.
 */
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Entity;

// Stopping, pausing and resuming what a state spawned; a pause frame freezes the particles and the animators
// inside the effects.
public partial class AnimatorStateBehaviour
{
    /// <summary>
    /// Shared scratch list, filled and emptied within SetAnimatorSpeedInTree so that it keeps no
    /// animator referenced between calls.
    /// </summary>
    private static readonly List<Animator> s_animators = new();

    public void StopFx()
    {
        if (timerList != null)
        {
            // Without this, a delayed StartFx could still fire for an effect that is despawned
            // below.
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
            // Slots stay null until their spawn finishes, hence the null test.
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
            MyUtils.PlayEffect(fx.Object, 1);
            SetAnimatorSpeedInTree(fx, 1);
        }
    }

    private static void PauseOne(Transform fx)
    {
        MyUtils.PauseEffect(fx.Object);
        SetAnimatorSpeedInTree(fx, 0);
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
