using Engine;

namespace Game.Render;

/// <summary>
/// Plays, pauses, stops and times what is inside an effect: its particle systems and its animators. "Under an
/// object" is the object and all its descendants, switched-off ones included.
/// </summary>
public static class EffectHelper
{
    // Scratch lists shared by every call (main thread only), refilled each time and handed back empty.
    private static readonly List<ParticleSystem> s_systems = new();
    private static readonly List<Animator> s_animators = new();

    /// <summary>Sets the object's own active flag to the wanted state; false when it is already active (or not) in the hierarchy as wanted.</summary>
    public static bool SetActive(SceneObject? obj, bool active)
    {
        if (obj == null || !EngineObject.IsAlive(obj)) return false;
        if (obj.ActiveInTree == active) return false;
        obj.Activate(active);
        return true;
    }

    /// <summary>Switches on every switched-off particle system under the object and plays each with its children.</summary>
    public static void Play(SceneObject? obj)
    {
        foreach (var ps in Systems(obj))
        {
            if (!ps.Object.SelfActive) ps.Object.Activate(true);
            ps.Play(ps.SimulationSpeed, withChildren: true);
        }
        s_systems.Clear();
    }

    /// <summary>Whether any particle system under the object is playing.</summary>
    public static bool IsPlaying(SceneObject? obj)
    {
        bool playing = false;
        foreach (var ps in Systems(obj)) playing |= ps.IsPlaying;
        s_systems.Clear();
        return playing;
    }

    /// <summary>Pauses every particle system under the object, with its children.</summary>
    public static void Pause(SceneObject? obj)
    {
        foreach (var ps in Systems(obj)) ps.Pause(withChildren: true);
        s_systems.Clear();
    }

    /// <summary>Stops every particle system under the object, with its children: emission stops and what was emitted runs out.</summary>
    public static void Stop(SceneObject? obj)
    {
        foreach (var ps in Systems(obj)) ps.Stop(withChildren: true);
        s_systems.Clear();
    }

    /// <summary>-1 when any particle system under the object loops, else the longest duration in seconds (0 with none).</summary>
    public static float GetDuration(SceneObject? obj)
    {
        float longest = 0;
        bool loops = false;
        foreach (var ps in Systems(obj))
        {
            if (ps.Loop) loops = true;
            longest = Math.Max(longest, ps.Duration);
        }
        s_systems.Clear();
        return loops ? -1 : longest;
    }

    /// <summary>The largest element of a non-empty array (0 for none, logged).</summary>
    public static float GetMaxValue(float[]? values)
    {
        if (values is not { Length: > 0 })
        {
            Log.Error("effects: the largest of no values asked; 0 given");
            return 0;
        }
        float max = values[0];
        for (int i = 1; i < values.Length; i++)
            if (values[i] > max) max = values[i];
        return max;
    }

    /// <summary>Multiplies the start size of every particle system under the object by the factor.</summary>
    public static void ScaleStartSize(SceneObject? obj, float factor)
    {
        foreach (var ps in Systems(obj)) ps.StartSize *= factor;
        s_systems.Clear();
    }

    /// <summary>Stops every animator under the effect where it stands.</summary>
    public static void PauseAnimatorInFx(SceneObject? obj) => SetAnimatorSpeed(obj, 0);

    /// <summary>Lets every animator under the effect run again at normal speed.</summary>
    public static void ResumeAnimatorInFx(SceneObject? obj) => SetAnimatorSpeed(obj, 1);

    private static void SetAnimatorSpeed(SceneObject? obj, float speed)
    {
        if (obj == null || !EngineObject.IsAlive(obj)) return;
        s_animators.Clear();
        obj.FindAllInTree(s_animators, includeInactive: true);
        foreach (var a in s_animators) a.Speed = speed;
        s_animators.Clear();
    }

    private static List<ParticleSystem> Systems(SceneObject? obj)
    {
        s_systems.Clear();
        if (obj != null && EngineObject.IsAlive(obj)) obj.FindAllInTree(s_systems, includeInactive: true);
        return s_systems;
    }
}
