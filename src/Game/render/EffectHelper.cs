using Engine;

namespace Game.Render;

/// <summary>Plays, pauses and freezes what is inside a spawned effect: its particle systems and its animators.</summary>
public static class EffectHelper
{
    // Scratch lists shared by every call (main thread only), refilled each time.
    private static readonly List<ParticleSystem> s_systems = new();
    private static readonly List<Animator> s_animators = new();

    /// <summary>Switches on every switched-off particle system under the object and plays each.</summary>
    public static void Play(SceneObject? obj)
    {
        foreach (var ps in Systems(obj))
        {
            if (!ps.Object.SelfActive) ps.Object.Activate(true);
            ps.Play(1);
        }
    }

    /// <summary>Pauses every particle system under the object.</summary>
    public static void Pause(SceneObject? obj)
    {
        foreach (var ps in Systems(obj)) ps.Pause();
    }

    /// <summary>Stops every animator under an effect where it stands.</summary>
    public static void PauseAnimatorInFx(SceneObject? obj) => SetAnimatorSpeed(obj, 0);

    /// <summary>Lets every animator under an effect run again at normal speed.</summary>
    public static void ResumeAnimatorInFx(SceneObject? obj) => SetAnimatorSpeed(obj, 1);

    private static void SetAnimatorSpeed(SceneObject? obj, float speed)
    {
        if (obj == null || !EngineObject.IsAlive(obj)) return;
        var list = s_animators;
        list.Clear();
        obj.FindAllInTree(list, includeInactive: true);
        foreach (var a in list) a.Speed = speed;
        list.Clear();
    }

    private static List<ParticleSystem> Systems(SceneObject? obj)
    {
        var list = s_systems;
        list.Clear();
        if (obj != null && EngineObject.IsAlive(obj)) obj.FindAllInTree(list, includeInactive: true);
        return list;
    }
}
