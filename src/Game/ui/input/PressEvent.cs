/*
 * Calls an action again and again while a pointer is held on the element, and once for a click. A
 * press starts Hold, which waits out triggerTime and then starts Repeat, the loop that calls the
 * action and shortens its own wait. Release, exit and a new press stop both routines through
 * StopBoth.
 */
using System.Collections;
using Engine;
using Game.Audio;

namespace Game.Ui;

/// <summary>Press and hold to repeat an action at a rate that speeds up, with its sound at most every so often.</summary>
public sealed class PressEvent : Behaviour, IPressHandler, IReleaseHandler, IExitHandler, IClickHandler
{
    public float triggerTime = 0.9f;
    public float startRate = 0.3f;
    public float maxRate = 0.1f;
    public float acceleration = 0.02f;
    public Action? onPointerPress;
    public Routine? holdRoutine, pressRoutine;
    public float curRate;
    /// <summary>
    /// Negative infinity lets the first repeat pass the interval test whatever the clock shows.
    /// </summary>
    public float lastTrigger = float.NegativeInfinity;
    public FmodUIsound? uIsound;
    public float minInterval = 0.2f;

    protected override void OnAwake() => uIsound ??= Object.Get<FmodUIsound>();

    public void RegistPressEvent(Action? call) => onPointerPress = call;

    public void OnPress(PointerEvent e)
    {
        StopBoth();
        holdRoutine = StartRoutine(Hold());
    }

    public void OnRelease(PointerEvent e) => StopBoth();

    public void OnExit(PointerEvent e) => StopBoth();

    public void OnClick(PointerEvent e) => Call();

    private void StopBoth()
    {
        if (holdRoutine != null) StopRoutine(holdRoutine);
        if (pressRoutine != null) StopRoutine(pressRoutine);
        holdRoutine = pressRoutine = null;
    }

    private IEnumerator Hold()
    {
        yield return Wait.Seconds(triggerTime);
        curRate = startRate;
        // Kept in its own field because Hold ends here; StopBoth needs this handle to end the
        // loop.
        pressRoutine = StartRoutine(Repeat());
    }

    private IEnumerator Repeat()
    {
        yield return Wait.Seconds(curRate);
        while (true)
        {
            if (onPointerPress != null)
            {
                float now = (float)GameTime.Elapsed;
                // Limits the sound only, so once curRate drops under minInterval some repeats run
                // silently.
                if (IsAlive(uIsound) && now - lastTrigger > minInterval)
                {
                    lastTrigger = now;
                    uIsound.ProcessUiSoundPlayParams(uIsound.m_triggerType);
                }
                Call();
                // maxRate is the shortest wait in seconds. With the defaults the waits go 0.3,
                // 0.28, 0.26 and so on down to 0.1.
                curRate = MathF.Max(maxRate, curRate - acceleration);
            }
            yield return Wait.Seconds(curRate);
        }
    }

    private void Call()
    {
        // An exception is logged here so that it does not end the Repeat loop.
        try
        {
            onPointerPress?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"ui: the press action of {Object.Name} failed: {ex.Message}");
        }
    }
}
