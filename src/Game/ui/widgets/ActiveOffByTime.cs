using System.Collections;
using Engine;

namespace Game.Ui;

/// <summary>Deactivates its object <see cref="Time"/> seconds of game time after each enable.</summary>
public sealed class ActiveOffByTime : Behaviour
{
    public float Time = 3;

    protected override void OnEnabled() => StartRoutine(TurnOff());

    private IEnumerator TurnOff()
    {
        yield return Wait.Seconds(Time);
        Object.Activate(false);
    }
}
