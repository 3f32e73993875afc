/*
 * Rolls a displayed integer from a start value to a target. Play fixes one step from the current
 * frame's time, OnUpdate adds that step each frame and shows the floor, and Stop writes the exact
 * target. Enabling or disabling the component in mid-roll also ends it at the target.
 */
using System.Globalization;
using Engine;

namespace Game.Ui;

/// <summary>Counts an integer shown in a text towards a target in equal steps per frame.</summary>
public sealed class UINumberRolling : Behaviour
{
    public UiText? numberText;
    public bool isRolling;
    public float current;
    public int currentInt, targetInt;
    public float delta;
    public string format = "{0}";

    protected override void OnStart() => numberText ??= Object.Get<UiText>();

    public void Play(float from, int to, float _duration, string _format)
    {
        numberText ??= Object.Get<UiText>();
        current = from;
        targetInt = to;
        format = string.IsNullOrEmpty(_format) ? "{0}" : _format;
        if (!(_duration > 0))
        {
            // A count without time shows its target at once.
            Stop();
            return;
        }
        // From 0 to 100 over 2 seconds, started in a 0.02 second frame, gives a step of 1 and so
        // about 100 frames. The step is not recomputed, so the real length follows the frame rate.
        delta = GameTime.Delta * (to - from) / _duration;
        Show((int)MathF.Floor(from));
        isRolling = true;
        // Equal ends or a zero frame time give a zero step, which would never move the number.
        if (delta == 0) Stop();
    }

    public void Stop()
    {
        Show(targetInt);
        isRolling = false;
    }

    private void Show(int value)
    {
        if (!IsAlive(numberText)) return;
        try
        {
            numberText.Text = string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // A format string that cannot be applied falls back to the plain number.
            numberText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnUpdate()
    {
        if (!isRolling) return;
        current += delta;
        currentInt = (int)MathF.Floor(current);
        Show(currentInt);
        // Because of the floor, a count down arrives as soon as current drops below the target
        // plus one.
        if (delta > 0 ? currentInt >= targetInt : currentInt <= targetInt) Stop();
    }

    protected override void OnEnabled()
    {
        if (isRolling) Stop();
    }

    protected override void OnDisabled()
    {
        if (isRolling) Stop();
    }
}
