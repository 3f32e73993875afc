using Engine;

namespace Game.Entity;

/// <summary>Plays, pauses, freezes and thaws the particle systems and animators inside an effect's object.</summary>
public static class EffectHelper
{
    public static void Play(SceneObject? go)
    {
        if (!EngineObject.IsAlive(go)) return;
        foreach (var ps in go!.FindAllInTree<ParticleSystem>(includeInactive: true)) ps.Play();
    }

    public static void Pause(SceneObject? go)
    {
        if (!EngineObject.IsAlive(go)) return;
        foreach (var ps in go!.FindAllInTree<ParticleSystem>(includeInactive: true)) ps.Pause(false);
    }

    /// <summary>Stops every animator inside the effect where it stands.</summary>
    public static void PauseAnimatorInFx(SceneObject? go) => SetAnimatorSpeed(go, 0);

    /// <summary>Lets every animator inside the effect run at its normal speed again.</summary>
    public static void ResumeAnimatorInFx(SceneObject? go) => SetAnimatorSpeed(go, 1);

    private static void SetAnimatorSpeed(SceneObject? go, float speed)
    {
        if (!EngineObject.IsAlive(go)) return;
        foreach (var a in go!.FindAllInTree<Animator>(includeInactive: true)) a.Speed = speed;
    }
}
