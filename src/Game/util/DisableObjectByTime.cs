/*
 * Runs one countdown per enabling and deactivates the target when it ends; disabling the component
 * cancels it. A time of zero or less starts no countdown.
 */
using System.Collections;
using Engine;

namespace Game.Util;

/// <summary>Deactivates <see cref="gameObj"/> (its own object when empty) <see cref="time"/> seconds of game time after it is enabled.</summary>
public sealed class DisableObjectByTime : Behaviour
{
    public SceneObject? gameObj;
    public float time = 0.5f;
    private Routine? cor;

    protected override void OnEnabled()
    {
        if (cor != null) StopRoutine(cor);
        cor = null;
        if (time > 0) cor = StartRoutine(Countdown());
    }

    protected override void OnDisabled()
    {
        if (cor != null) StopRoutine(cor);
        cor = null;
    }

    private IEnumerator Countdown()
    {
        // The delay is read once here, so changing time mid-countdown matters only at the next
        // enabling.
        yield return Wait.Seconds(time);
        DisableObject();
    }

    public void DisableObject()
    {
        var target = EngineObject.IsAlive(gameObj) ? gameObj : Object;
        target.Activate(false);
    }

    /// <summary>
    /// Unlike DisableObject, does nothing without a live gameObj instead of falling back to its own
    /// object.
    /// </summary>
    public void OnButton_Close()
    {
        if (EngineObject.IsAlive(gameObj)) gameObj.Activate(false);
    }
}
