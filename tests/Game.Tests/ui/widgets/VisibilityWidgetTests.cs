/*
 * Checks components that show or hide their scene object after a delay or on a story event. The
 * timed ones are driven through Seconds, which turns a time into whole frames, and the tests look
 * just before and just after a deadline. The event-driven one has its own class, because it goes
 * through the shared EventMgr and needs a collection that guards global state.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class VisibilityWidgetTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Rounding gives a whole frame count: 0.9 seconds is 27 frames and 0.2 is 6, so together they
    /// pass a one-second deadline of 30.
    /// </summary>
    private void Seconds(double s) => m_host.Step((int)Math.Round(s * 30), 1f / 30);

    [Fact]
    public void ActiveOffByTimeTurnsItsObjectOffAfterItsTimeAndStartsAgainOnEachEnable()
    {
        var obj = new SceneObject("tip");
        // The object is off while the component is set up, so its time is already in place when it
        // is first enabled.
        obj.Activate(false);
        obj.Add<ActiveOffByTime>()!.Time = 1;
        obj.Activate(true);
        Seconds(0.9);
        Assert.True(obj.SelfActive);
        Seconds(0.2);
        Assert.False(obj.SelfActive);
        obj.Activate(true);
        Seconds(0.5);
        obj.Activate(false);
        obj.Activate(true);
        // 1.4 seconds have passed since the earlier enable but 0.9 since the last, so staying on
        // proves the timer restarted.
        Seconds(0.9);
        Assert.True(obj.SelfActive);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void DelayCallByTimeCallsBackOnceItsDelayRunsOut(float time, bool called)
    {
        var obj = new SceneObject("fx");
        obj.Activate(false);
        var d = obj.Add<DelayCallByTime>()!;
        d.time = time;
        var calls = new List<SceneObject>();
        d.callback = calls.Add;
        obj.Activate(true);
        Assert.False(d.isCalled);
        Seconds(1.2);
        Assert.Equal(called, d.isCalled);
        Assert.Equal(called ? 1 : 0, calls.Count);
        if (called) Assert.Same(obj, calls[0]);
        obj.Activate(false);
        // Turning the object off sets isCalled even when the callback never ran, so the flag alone
        // doesn't prove a call.
        Assert.True(d.isCalled);
        Assert.Equal(called ? 1 : 0, calls.Count);
    }

    [Fact]
    public void DelayCallByTimeOffBeforeItsDelayCallsNothingAndRestartsFromTheFullDelay()
    {
        var obj = new SceneObject("fx");
        var d = obj.Add<DelayCallByTime>()!;
        int calls = 0;
        d.callback = _ => calls++;
        // The delay is left at its default, which the steps bound: no call after 0.6 seconds, one
        // by 1.1.
        Seconds(0.6);
        obj.Activate(false);
        Assert.True(d.isCalled);
        obj.Activate(true);
        Seconds(0.6);
        Assert.Equal(0, calls);
        Seconds(0.5);
        Assert.Equal(1, calls);
    }

    private (SceneObject Obj, HideUIObjectByScale Hide, Animator Anim) Scaled(float time)
    {
        var obj = new SceneObject("bubble");
        // A scale other than one shows that the node gets its own scale back when it is shown
        // again.
        obj.Transform.LocalScale = new Vector3(2);
        var anim = new SceneObject("anim", obj.Transform).Add<Animator>()!;
        var hide = obj.Add<HideUIObjectByScale>()!;
        hide.m_time = time;
        return (obj, hide, anim);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HideThisShowsTheNodeAndHidesItAfterItsTimeWhateverTheFlag(bool flag)
    {
        var (obj, hide, anim) = Scaled(0.5f);
        hide.HideThisObject();
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.False(anim.Enabled);
        hide.HideThis(flag);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.True(anim.Enabled);
        Seconds(0.3);
        // The second call restarts the wait: 0.6 seconds after the first call the node is still
        // shown, and 0.6 after the second it is hidden.
        hide.HideThis(flag);
        Seconds(0.3);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Seconds(0.3);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.False(anim.Enabled);
        // Hiding works through a zero scale and disabled animators; the object itself stays
        // active.
        Assert.True(obj.SelfActive);
    }

    [Fact]
    public void WithoutATimeHideThisChangesNothingButCancelsThePendingHide()
    {
        var (obj, hide, _) = Scaled(0.5f);
        hide.HideThis(true);
        hide.m_time = 0;
        // A scale the component never saw: a late hide would make it zero, and a restore would
        // make it 2.
        obj.Transform.LocalScale = new Vector3(3);
        hide.HideThis(true);
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
        Seconds(1);
        Assert.Equal(new Vector3(3), obj.Transform.LocalScale);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class HideAndShowSelfTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SceneObject m_obj = new("storyHidden");

    public HideAndShowSelfTests() => m_obj.Add<HideAndShowSelf>();

    public void Dispose()
    {
        // The object goes first, while the host it was created under still exists.
        EngineObject.DestroyNow(m_obj);
        m_host.Dispose();
    }

    [Theory]
    [InlineData(new object[] { "98800016" }, false)]
    [InlineData(new object[] { "98800016", "x" }, true)]
    [InlineData(new object[] { "1" }, true)]
    public void OnlyItsOwnStoryAloneHidesItAndAnyStoryEndBringsItBack(object[] args, bool stays)
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_START, args);
        // The object hides only when the id is the sole argument; a second argument or another id
        // leaves it on.
        Assert.Equal(stays, m_obj.SelfActive);
        // The end event reaches the component even while its object is inactive, and its story id
        // doesn't matter.
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_END, ["other"]);
        Assert.True(m_obj.SelfActive);
    }
}
