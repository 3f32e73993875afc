using Engine;

namespace Engine.Tests.Core;

public sealed class FrameTimesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private long m_now;

    // A real collection's pause would count in the fake frames and could become a frame's cause.
    public FrameTimesTests()
    {
        Times.Clock = () => m_now;
        Times.GcPauses = () => TimeSpan.Zero;
    }

    public void Dispose() => m_host.Dispose();

    private FrameTimes Times => m_host.Context.Loop.Times;

    // Advances the fake clock inside a frame's update: the given milliseconds, of which a share inside a named step.
    private sealed class Work : Behaviour
    {
        public FrameTimesTests? Test;
        public Func<int, (double ms, string? step, double stepMs)>? Plan;
        protected override void OnUpdate()
        {
            var (ms, step, stepMs) = Plan!(GameTime.FrameCount);
            if (step != null)
            {
                using (FrameTimes.Measure(step)) Test!.Advance(stepMs);
                Test!.Advance(ms - stepMs);
            }
            else Test!.Advance(ms);
        }
    }

    private void Advance(double ms) => m_now += (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000);

    private void Run(int frames, Func<int, (double, string?, double)> plan)
    {
        var w = new SceneObject("work").Add<Work>();
        w.Test = this;
        w.Plan = plan;
        m_host.Step(1); // the work starts with the next frame
        Times.Clock = () => m_now;
        int from = Times.Count;
        m_host.Step(frames);
        m_from = from;
    }

    private int m_from;

    [Fact]
    public void TheSummaryGivesNearestRankPercentilesAndTheWorstFrameOfItsWindow()
    {
        Run(100, f => (f % 100 + 1, null, 0));
        var s = Times.Summarize(m_from);
        Assert.Equal(100, s.Frames);
        Assert.Equal(50.5, s.MeanMs, 1);
        Assert.Equal(50, s.P50Ms, 1);
        Assert.Equal(99, s.P99Ms, 1);
        Assert.Equal(100, s.WorstMs, 1);
        // A window of its own: frames 10..19 of the run, the worst its last.
        var w = Times.Summarize(m_from + 10, m_from + 20);
        Assert.Equal(10, w.Frames);
        Assert.Equal(9, w.WorstFrame);
    }

    [Theory]
    // A named step that took most of the frame is its cause, though the update phase round it took more.
    [InlineData(80, 60, FrameTimes.Streaming)]
    // Under half in the named step: the phase that took most of it is named.
    [InlineData(80, 30, FrameTimes.UpdatePhase)]
    public void TheWorstFramesCauseIsTheStepThatTookMostOfIt(double frameMs, double stepMs, string cause)
    {
        Run(20, f => f == 12 ? (frameMs, FrameTimes.Streaming, stepMs) : (2, null, 0));
        var s = Times.Summarize(m_from);
        Assert.Equal(frameMs, s.WorstMs, 1);
        Assert.Equal(cause, s.WorstCause);
        Assert.Contains($"{FrameTimes.Streaming} {stepMs:0.0} ms", s.WorstSteps);
        Assert.Contains("mostly " + cause, s.Describe());
    }

    [Fact]
    public void AFrameSpentOutsideEveryStepHasNoCause()
    {
        // The after-render modules are none of the loop's steps.
        m_host.Step(1);
        int from = Times.Count;
        m_host.Context.Loop.AfterRender += () => Advance(40);
        m_host.Step(3);
        var s = Times.Summarize(from);
        Assert.Null(s.WorstCause);
        Assert.Contains("no single step took most of it", s.Describe());
    }

    [Theory]
    // The cull and the other before-render modules read as the culling phase.
    [InlineData(40, 0, FrameTimes.BeforeDrawPhase)]
    // The UI pass run among them keeps its own name when it took most of the frame.
    [InlineData(40, 30, FrameTimes.Ui)]
    public void TheWorkJustBeforeDrawingHasItsOwnName(double beforeDrawMs, double uiMs, string cause)
    {
        m_host.Step(1);
        int from = Times.Count;
        m_host.Context.Loop.BeforeRender += () =>
        {
            using (FrameTimes.Measure(FrameTimes.Ui)) Advance(uiMs);
            Advance(beforeDrawMs - uiMs);
        };
        m_host.Step(3);
        var s = Times.Summarize(from);
        Assert.Equal(beforeDrawMs, s.WorstMs, 1);
        Assert.Equal(cause, s.WorstCause);
        Assert.Contains("mostly " + cause, s.Describe());
    }

    [Fact]
    public void TheCollectorsPauseInsideAFrameCountsAsItsOwnStep()
    {
        var paused = TimeSpan.Zero;
        Times.GcPauses = () => paused;
        m_host.Step(1);
        int from = Times.Count;
        m_host.Context.Loop.BeforeRender += () =>
        {
            Advance(40);
            paused += TimeSpan.FromMilliseconds(30);
        };
        m_host.Step(2);
        var s = Times.Summarize(from);
        Assert.Equal(FrameTimes.GarbageCollection, s.WorstCause);
        Assert.Contains($"{FrameTimes.GarbageCollection} 30.0 ms", s.WorstSteps);
    }

    [Fact]
    public void AScopeOutsideAFrameMeasuresNothing()
    {
        using (FrameTimes.Measure(FrameTimes.LuaUpdate)) Advance(500);
        m_host.Step(1);
        Assert.True(Times.Summarize().WorstMs < 1);
    }
}
