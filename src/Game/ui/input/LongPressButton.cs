using System.Collections;
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Reports on the bus when its element has been held for <see cref="triggerTime"/>. It sits beside the element's
/// button, whose click it leaves alone: releasing over the button still clicks it.
/// </summary>
public sealed class LongPressButton : Behaviour, IPressHandler, IReleaseHandler, IExitHandler
{
    public float triggerTime = 0.3f;
    public float curDelay;
    public Routine? holdRoutine;
    public WaitInstruction? timeTickObj_triggerTime;

    protected override void OnAwake() => curDelay = triggerTime;

    public void SetPress(float time) => triggerTime = time;

    public void Stop()
    {
        if (holdRoutine != null) StopRoutine(holdRoutine);
        holdRoutine = null;
    }

    public void OnPress(PointerEvent e)
    {
        Stop();
        holdRoutine = StartRoutine(Hold());
    }

    public void OnRelease(PointerEvent e) => Stop();

    public void OnExit(PointerEvent e) => Stop();

    private IEnumerator Hold()
    {
        if (timeTickObj_triggerTime == null || triggerTime != curDelay)
        {
            curDelay = triggerTime;
            timeTickObj_triggerTime = Wait.Seconds(curDelay);
        }
        yield return timeTickObj_triggerTime;
        holdRoutine = null;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ONLONGPRESSBUTTON, [Object]);
    }
}
