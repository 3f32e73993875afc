/*
 * Checks press and click helpers for buttons: long press, repeat while held, protection against
 * repeated clicks, and the press animation. Most tests call the pointer handlers directly with one
 * shared PointerEvent, so no canvas or router is needed. Hold lets time pass in frames of 1/30 s,
 * and the tests count callbacks or events, or read the button's state, on both sides of a time
 * limit.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class PressComponentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private static readonly PointerEvent s_pointer = new();

    public PressComponentTests() => EventMgr.ResetForTests();

    public void Dispose()
    {
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    private void Hold(float seconds) => m_host.Step((int)MathF.Round(seconds * 30), 1f / 30);

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.4f, 1)]
    public void ALongPressReportsOnlyAfterItsHoldTime(float held, int events)
    {
        var obj = new SceneObject("btn");
        var lp = obj.Add<LongPressButton>();
        int sent = 0;
        // The event is global, so the listener counts it only when its first argument is this very
        // button object.
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ONLONGPRESSBUTTON, args => { if (ReferenceEquals(args[0], obj)) sent++; });
        lp.OnPress(s_pointer);
        Hold(held);
        lp.OnRelease(s_pointer);
        // A further second after the release shows that no late event follows.
        Hold(1);
        Assert.Equal(events, sent);
    }

    [Fact]
    public void ANewHoldTimeIsWaitedOnTheNextPress()
    {
        var lp = new SceneObject("btn").Add<LongPressButton>();
        int sent = 0;
        EventMgr.Instance.RegistListener(EventDef.EVENT_UI_ONLONGPRESSBUTTON, _ => sent++);
        lp.OnPress(s_pointer);
        Hold(0.4f);
        // With a hold time of 1 s, 0.5 s into the new press the count is still 1, and at 1.1 s it
        // becomes 2.
        lp.SetPress(1);
        lp.OnPress(s_pointer);
        Hold(0.5f);
        Assert.Equal(1, sent);
        Hold(0.6f);
        Assert.Equal(2, sent);
    }

    /// <summary>
    /// The held times are 33, 39 and 45 frames and give 0, 1 and 2 calls, so the first call falls
    /// between 1.1 s and 1.3 s and the next one by 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0)]
    [InlineData(1.3f, 1)]
    [InlineData(1.5f, 2)]
    public void AHeldPressRepeatsAfterItsTriggerTime(float held, int calls)
    {
        var pe = new SceneObject("plus").Add<PressEvent>();
        int n = 0;
        pe.RegistPressEvent(() => n++);
        pe.OnPress(s_pointer);
        Hold(held);
        pe.OnRelease(s_pointer);
        Hold(1);
        Assert.Equal(calls, n);
        // A plain click runs the same registered callback once, whatever the hold added before.
        pe.OnClick(s_pointer);
        Assert.Equal(calls + 1, n);
    }

    [Fact]
    public void TheSecondClickBeforeTheLockStillActsAndLaterOnesDoNot()
    {
        var obj = new SceneObject("btn");
        var button = obj.Add<UiButton>();
        obj.Add<ButtonProtectMulClick>();
        int clicks = 0;
        button.Clicked!.AddListener(() => clicks++);
        void Click() => UiEvents.Execute<IClickHandler>(obj, s_pointer, (h, e) => h.OnClick(e!));
        Click();
        m_host.Step();
        // One frame after the first click the button still responds; it is locked after the next
        // frame and free again 0.5 s later.
        Click();
        Assert.Equal(2, clicks);
        m_host.Step();
        Assert.False(button.Interactable);
        Click();
        Assert.Equal(2, clicks);
        Hold(0.5f);
        Assert.True(button.Interactable);
        Click();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void APressedButtonReturnsToItsScaleWhenTheAppLosesFocus()
    {
        var obj = new SceneObject("btn");
        // A start scale other than 1 shows that the button goes back to its own scale and not to a
        // fixed one.
        obj.Transform.LocalScale = new Vector3(2);
        var anim = obj.Add<ButtonClickAnimation>();
        m_host.Step();
        anim.OnPress(s_pointer);
        m_host.Step(3);
        Assert.True(obj.Transform.LocalScale.X < 2);
        m_host.SetFocus(false);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        anim.OnPress(s_pointer);
        Hold(0.3f);
        // The pressed scale is 0.8 itself and not a factor on the start scale, which would give 2
        // * 0.8 = 1.6.
        Assert.Equal(0.8f, obj.Transform.LocalScale.X, 3);
        anim.OnRelease(s_pointer);
        Hold(0.3f);
        Assert.Equal(2, obj.Transform.LocalScale.X, 3);
    }
}
