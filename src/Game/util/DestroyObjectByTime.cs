using System.Collections;
using Engine;

namespace Game.Util;

/// <summary>Destroys <see cref="gameObj"/> (its own object when empty) <see cref="Time"/> seconds of game time after it is enabled.</summary>
public sealed class DestroyObjectByTime : Behaviour
{
    public SceneObject? gameObj;
    public float time = 1;

    /// <summary>Writing restarts the countdown.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = value;
            Restart();
        }
    }

    protected override void OnEnabled() => Restart();

    private void Restart()
    {
        if (!EngineObject.IsAlive(gameObj)) gameObj = Object;
        if (time <= 0 || !ActiveAndEnabled) return;
        StopAllRoutines();
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return Wait.Seconds(time);
        DisableObject();
    }

    public void DisableObject()
    {
        if (EngineObject.IsAlive(gameObj)) EngineObject.Destroy(gameObj);
    }
}
