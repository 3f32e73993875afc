/*
 * Checks the tweeners: easing shapes, loop styles, finish callbacks and the targets they drive,
 * from positions and colours to lights and fills. Easing is tested by calling Sample at a chosen
 * factor, without time. Playback is tested by stepping frames at 30 a second past a known
 * duration, and a duration of 0 finishes inside the call that starts it. Finish calls by name go
 * through UiCallables, where FinishProbe registers its member.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class TweenerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public TweenerTests() => _ = m_host.LogCapture;

    public void Dispose() => m_host.Dispose();

    /// <summary>Records what the finished call by name hands it.</summary>
    public sealed class FinishProbe : Behaviour
    {
        public readonly List<UITweener> Finished = new();

        /// <summary>
        /// A static constructor runs before the first instance is created, so the name is
        /// registered by the time a tween can call the probe.
        /// </summary>
        static FinishProbe() => UiCallables.Register<FinishProbe, UITweener>("OnTweenDone", (p, t) => p.Finished.Add(t));
    }

    /// <summary>
    /// Moves from the default start to x = 1, so the x of the value is the eased factor itself.
    /// </summary>
    private static TweenPosition Tween(UITweener.Method method, float at)
    {
        var t = new SceneObject("T").Add<TweenPosition>();
        t.method = method;
        t.to = new Vector3(1, 0, 0);
        t.Sample(at, false);
        return t;
    }

    [Theory]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.29289f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.70711f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, 0.09085f)]
    [InlineData(UITweener.Method.BounceIn, 0.5f, 0.765625f)]
    [InlineData(UITweener.Method.BounceOut, 0.5f, 0.234375f)]
    [InlineData(UITweener.Method.Linear, 0.3f, 0.3f)]
    public void TheEasingsShapeTheFactor(UITweener.Method method, float at, float expected) =>
        Assert.Equal(expected, Tween(method, at).value.X, 1e-4f);

    [Fact]
    public void TheDefaultCurveIsTheStraightLine()
    {
        var c = AnimationCurve.Linear01();
        foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.9f, 1f }) Assert.Equal(t, c.Evaluate(t), 5);
        // Just below 4/11 the bounce slightly passes 1. Three decimals are enough to tell: 1.0008
        // rounds to 1.001, so a plain 1 would fail.
        Assert.Equal(1.0008f, UITweener.BounceLogic(0.3636359f), 3);
    }

    [Fact]
    public void ADurationOfZeroFinishesAtOnceAndRunsTheEntries()
    {
        var obj = new SceneObject("T");
        var t = TweenScale.Begin(obj, 0, new Vector3(2))!;
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.False(t.Enabled);
        int once = 0, every = 0;
        var t2 = obj.Add<TweenAlpha>();
        obj.Add<UiGroup>();
        t2.duration = 0;
        // The last argument marks the entry as one-shot: it is dropped after its first run, so two
        // plays give 1 here and 2 for the lasting entry.
        UIEventDelegate.Add(t2.onFinished, () => once++, true);
        t2.AddOnFinished(() => every++);
        t2.Play(true);
        t2.Play(true);
        Assert.Equal((1, 2), (once, every));
    }

    [Fact]
    public void ALoopPlayedInReverseStaysAtItsStart()
    {
        var t = new SceneObject("T").Add<TweenPosition>();
        t.to = new Vector3(10, 0, 0);
        t.style = UITweener.Style.Loop;
        t.PlayReverse();
        m_host.Step(20, 1f / 30);
        // A reversed loop does not wrap round to its end. The factor stays at or below 0 and the
        // value at the start, yet the tween remains enabled.
        Assert.True(t.Enabled);
        Assert.True(t.tweenFactor <= 0);
        Assert.Equal(0, t.value.X, 3);
    }

    [Fact]
    public void APingPongReversesAtEachEnd()
    {
        var t = new SceneObject("T").Add<TweenPosition>();
        t.style = UITweener.Style.PingPong;
        t.duration = 0.5f;
        // Twenty frames are 0.67 s, past the end at 0.5 s, so the tween is on its way back. Twenty
        // more make 1.33 s, past the turn at 1 s, and it goes forward again.
        m_host.Step(20, 1f / 30);
        Assert.Equal(UITweener.Direction.Reverse, t.direction);
        m_host.Step(20, 1f / 30);
        Assert.Equal(UITweener.Direction.Forward, t.direction);
        Assert.True(t.Enabled);
    }

    [Fact]
    public void BeginSkipsATweenerOfAnotherGroup()
    {
        var obj = new SceneObject("T");
        var grouped = obj.Add<TweenPosition>();
        // Begin reuses a tweener only if its group matches; group 2 does not, so another component
        // is added and this one is left untouched.
        grouped.tweenGroup = 2;
        var begun = TweenPosition.Begin(obj, 1, Vector3.One);
        Assert.NotSame(grouped, begun);
    }

    [Fact]
    public void TheFinishedCallByNameReachesOnlyRegisteredMembers()
    {
        var receiver = new SceneObject("R");
        var probe = receiver.Add<FinishProbe>();
        var t = new SceneObject("T").Add<TweenPosition>();
        t.duration = 0;
        t.eventReceiver = receiver;
        t.callWhenFinished = "OnTweenDone";
        t.Play(true);
        Assert.Same(t, Assert.Single(probe.Finished));
        // This name is not registered for a call, so nothing is invoked. Playing twice must still
        // log only one entry about it.
        t.callWhenFinished = "OnDestroyed";
        t.Play(true);
        t.Play(true);
        Assert.Single(m_host.LogCapture.Entries, e => e.Message.Contains("callable member \"OnDestroyed\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ResettingAReverseTweenShowsTheEnd()
    {
        var t = new SceneObject("T").Add<TweenPosition>();
        t.to = new Vector3(4, 0, 0);
        t.PlayReverse();
        // Reset goes to the beginning in the playing direction, which in reverse is the to value,
        // 4.
        t.ResetToBeginning();
        Assert.Equal(4, t.value.X, 3);
    }
    [Fact]
    public void AColourTweenTintsTheGraphicAndALightGoesOutAtBlack()
    {
        var image = new SceneObject("Img").Add<UiImage>()!;
        var tc = TweenColor.Begin(image.Object, 0, new Color(1, 0, 0, 0.5f))!;
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.False(tc.Enabled);
        var light = new SceneObject("Lamp").Add<Light>()!;
        var lt = light.Object.Add<TweenColor>()!;
        lt.from = Color.White;
        lt.to = Color.Black;
        // Halfway from white to black is grey, so the light stays on; only full black at factor 1
        // switches it off.
        lt.Sample(0.5f, false);
        Assert.True(light.Enabled);
        lt.Sample(1, true);
        Assert.False(light.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARotationTweenTurnsHalfWayAtTheMiddle(bool slerp)
    {
        var t = new SceneObject("R").Add<TweenRotation>()!;
        t.to = new Vector3(0, 90, 0);
        t.quaternionLerp = slerp;
        t.Sample(0.5f, false);
        // Both modes must agree here because the turn is about one axis: half of 90 degrees is 45
        // whether angles or quaternions are blended.
        Assert.Equal(45, Rotations.ToEuler(t.value).Y, 2);
    }
    [Fact]
    public void TheSizeTweenGrowsWhenShownAndShrinksWhenHidden()
    {
        var holder = new SceneObject("Holder");
        holder.Activate(false);
        var rect = UiRect.CreateObject("Box");
        var t = holder.Add<UITweenPosition>()!;
        // The target lies outside the holder, so it stays active when the holder is hidden and the
        // shrinking can still run for its 0.5 s.
        t.target = rect;
        t.from = new Vector2(10, 10);
        t.to = new Vector2(100, 50);
        t.duration = 0.5f;
        holder.Activate(true);
        m_host.Step(20, 1f / 30);
        Assert.Equal(new Vector2(100, 50), rect.SizeDelta);
        holder.Activate(false);
        m_host.Step(20, 1f / 30);
        Assert.Equal(new Vector2(10, 10), rect.SizeDelta);
    }

    [Fact]
    public void TheFillCountdownRunsFromFullToEmptyOverItsTime()
    {
        var image = new SceneObject("Cd").Add<UiImage>()!;
        var cd = image.Object.Add<TweenImageFillAmount>()!;
        image.FillAmount = 0.3f;
        // Switching the image off and on has to refill it to 1, whatever amount was left before.
        image.Object.Activate(false);
        image.Object.Activate(true);
        Assert.Equal(1, image.FillAmount);
        cd.ActionTime = 1;
        cd.StartTweenAction();
        m_host.Step(15, 1f / 30);
        // Fifteen frames are half of the 1 s countdown. The tolerance of 0.05 leaves room for one
        // frame, which is worth 0.033.
        Assert.Equal(0.5f, image.FillAmount, 0.05f);
        m_host.Step(20, 1f / 30);
        Assert.Equal(0, image.FillAmount);
    }
}
