/*
 * Checks when the engine runs deferred work: routines, delayed calls, worker results, posts to the
 * main thread and awaited tasks. Tests start some work, move the headless host on by whole frames,
 * and compare the frame numbers or log texts recorded in callbacks with the expected ones. A
 * default step counts as 1/30 second, so one second of game time ends at frame 30. Tests about a
 * drain's time budget put a fake clock in the queue.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Runner m_runner;

    public RoutineTests() => m_runner = new SceneObject("Runner").Add<Runner>();

    public void Dispose() => m_host.Dispose();

    private sealed class Runner : Behaviour { }

    /// <summary>
    /// Calls then when the engine resumes it after its single yield, so the frame seen in the
    /// callback is the one the wait ended in.
    /// </summary>
    private static IEnumerator Resume(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// A frame adds 1/30 s times the scale to game time, so one game second takes 30 / scale
    /// frames: 30 / 0.5 = 60 and 30 / 2 = 15.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 30)]
    [InlineData(0.5f, 60)]
    [InlineData(2.0f, 15)]
    public void WaitSecondsFollowsTheTimeScale(float scale, int expectedFrame)
    {
        GameTime.Scale = scale;
        int resumedAt = -1;
        m_runner.StartRoutine(Resume(Wait.Seconds(1), () => resumedAt = GameTime.FrameCount));
        m_host.Step(100);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void RealSecondsIgnoreTheTimeScale()
    {
        GameTime.Scale = 0.25f;
        int resumedAt = -1;
        m_runner.StartRoutine(Resume(Wait.RealSeconds(1), () => resumedAt = GameTime.FrameCount));
        m_host.Step(40);
        Assert.Equal(30, resumedAt);
    }

    /// <summary>
    /// Each wait counts from the frame its yield is reached in: null goes from 0 to 1, Frames(3)
    /// from 1 to 4, and Until resumes in 10, the first frame that meets its condition.
    /// </summary>
    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceAndNullWaitsOneFrame()
    {
        var seen = new List<int>();
        IEnumerator Body()
        {
            seen.Add(GameTime.FrameCount);
            yield return null;
            seen.Add(GameTime.FrameCount);
            yield return Wait.Frames(3);
            seen.Add(GameTime.FrameCount);
            yield return Wait.Until(() => GameTime.FrameCount >= 10);
            seen.Add(GameTime.FrameCount);
        }
        m_runner.StartRoutine(Body());
        Assert.Equal([0], seen);
        m_host.Step(12);
        Assert.Equal([0, 1, 4, 10], seen);
    }

    /// <summary>
    /// A yielded IEnumerator runs as a nested routine. Inner begins inside StartRoutine, waits for
    /// the end of frame 1, and Outer goes on in that same frame, not one later.
    /// </summary>
    [Fact]
    public void NestedRoutinesAndEndOfFrameResumeInOrder()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.EndOfFrame;
            log.Add("inner-eof@" + GameTime.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer@" + GameTime.FrameCount);
        }
        m_runner.StartRoutine(Outer());
        m_host.Step(2);
        Assert.Equal(["inner", "inner-eof@1", "outer@1"], log);
    }

    /// <summary>
    /// Count adds one inside StartRoutine and one in each of two frames, so it reaches 3 although
    /// the runner is disabled. Once the object is inactive, a new routine is refused with null and
    /// a logged error.
    /// </summary>
    [Fact]
    public void DeactivationStopsRoutinesButDisablingDoesNot()
    {
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        m_runner.StartRoutine(Count());
        m_runner.Enabled = false;
        m_host.Step(2);
        Assert.Equal(3, steps);
        m_runner.Object.Activate(false);
        m_host.Step(2);
        Assert.Equal(3, steps);
        using var log = new LogCapture();
        Assert.Null(m_runner.StartRoutine(Count()));
        Assert.Contains(log.Errors, e => e.Contains("inactive object"));
    }

    /// <summary>
    /// The first yield moves the throw out of StartRoutine into a frame. The exception must not
    /// leave Step; it ends only the routine.
    /// </summary>
    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        using var log = new LogCapture();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var r = m_runner.StartRoutine(Bad())!;
        m_host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("Runner (Runner): routine threw"));
    }

    /// <summary>
    /// Negative numbers mark the repeating call, due at frames 30, 60 and 90. The 31 frames after
    /// Destroy pass frame 90, so an unchanged list shows that the call was dropped with its owner.
    /// </summary>
    [Fact]
    public void DelayedCallsRunOnGameTimeAndStopWithTheirOwner()
    {
        var calls = new List<int>();
        m_runner.CallLater(() => calls.Add(GameTime.FrameCount), 0.5f);
        m_runner.CallEvery(() => calls.Add(-GameTime.FrameCount), 1f, 1f);
        m_host.Step(60);
        Assert.Equal([15, -30, -60], calls);
        Assert.True(m_runner.HasPendingCall());
        EngineObject.Destroy(m_runner.Object);
        m_host.Step(31);
        Assert.Equal([15, -30, -60], calls);
    }

    [Fact]
    public void WorkerResultsArriveAtTheDrain()
    {
        var op = Worker.Run(() => 6 * 7);
        Assert.False(op.IsDone);
        m_host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(42, op.Result);
        var failing = Worker.Run<int>(() => throw new InvalidOperationException("bad"));
        m_host.Step(1);
        Assert.IsType<InvalidOperationException>(failing.Error);
    }

    /// <summary>
    /// The inner post is queued while frame 1 drains, so it has to wait for the drain of frame 2.
    /// </summary>
    [Fact]
    public void PostsMadeDuringADrainWaitAFrame()
    {
        var order = new List<int>();
        MainThread.Post(() => { order.Add(GameTime.FrameCount); MainThread.Post(() => order.Add(GameTime.FrameCount)); });
        m_host.Step(2);
        Assert.Equal([1, 2], order);
    }

    [Fact]
    public void ABurstOfSlowPostsIsSpreadOverFramesInItsOrder()
    {
        var queue = MainThread.Capture();
        long now = 0;
        // The drain measures its time with this clock, which moves only when a post adds to it.
        // One 10 ms post uses up a drain, so each frame runs one and leaves the rest queued.
        queue.Clock = () => now;
        long tenMs = System.Diagnostics.Stopwatch.Frequency / 100;
        var ran = new List<(int post, int frame)>();
        for (int i = 0; i < 3; i++)
        {
            int post = i;
            // Each takes longer than a drain's time.
            MainThread.Post(() => { now += tenMs; ran.Add((post, GameTime.FrameCount)); });
        }
        m_host.Step(3);
        Assert.Equal([(0, 1), (1, 2), (2, 3)], ran);
    }

    [Fact]
    public void QuickPostsAllRunInTheDrainAfterThem()
    {
        // A microsecond each: a thousand fit in one drain's time, whatever else the machine is doing.
        var queue = MainThread.Capture();
        long now = 0;
        queue.Clock = () => now;
        long oneUs = System.Diagnostics.Stopwatch.Frequency / 1_000_000;
        int ran = 0;
        for (int i = 0; i < 1000; i++) MainThread.Post(() => { now += oneUs; ran++; });
        m_host.Step(1);
        Assert.Equal(1000, ran);
    }

    /// <summary>
    /// The post must run on the thread that steps the host, not on the one that made it. Waiting
    /// for the event first ensures that it is queued before frame 1 drains.
    /// </summary>
    [Fact]
    public void AThreadStartedByTheHostsCodePostsToThatHost()
    {
        int ranOn = -1, frame = -1;
        var posted = new ManualResetEventSlim();
        var worker = new Thread(() => { MainThread.Post(() => { ranOn = Environment.CurrentManagedThreadId; frame = GameTime.FrameCount; }); posted.Set(); });
        worker.Start();
        Assert.True(posted.Wait(TimeSpan.FromSeconds(30)), "the thread never posted");
        m_host.Step(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(1, frame);
    }

    [Fact]
    public void AwaitInAFrameResumesAtALaterDrain()
    {
        var order = new List<string>();
        async Task Body()
        {
            order.Add("before@" + GameTime.FrameCount);
            await Task.Yield();
            order.Add("after@" + GameTime.FrameCount);
        }
        Task? t = null;
        // A delayed call starts Body inside frame 1. The continuation of Task.Yield is queued and
        // so resumes at the drain of frame 2.
        m_runner.CallLater(() => t = Body(), 0);
        m_host.Step(2);
        Assert.Equal(["before@1", "after@2"], order);
        Assert.True(t!.IsCompletedSuccessfully);
    }
}
