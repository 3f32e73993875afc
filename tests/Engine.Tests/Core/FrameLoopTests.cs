/*
 * Steps a headless host a known number of frames and checks which behaviour hooks ran, in which
 * order and in which frame. Each test gets its own host, created before the constructor body takes
 * the journal from it. Probe components write entries such as "L.Start@2" to that journal, the
 * number being the frame, and Hooks picks out those of one object.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_journal;

    public FrameLoopTests() => m_journal = Probe.JournalOf(m_host);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Fixed-update entries are left out, so the expected lists need not depend on how many fixed
    /// steps fall in a frame.
    /// </summary>
    private List<string> Hooks(string prefix) => m_journal.Where(j => j.StartsWith(prefix + ".") && !j.Contains(".Fixed")).ToList();

    [UpdateOrder(-10)]
    private sealed class Early : Behaviour
    {
        public List<string>? Log;
        protected override void OnUpdate() => Log!.Add("early");
    }

    private sealed class Late : Behaviour
    {
        public List<string>? Log;
        protected override void OnUpdate() => Log!.Add("late");
    }

    private sealed class Counter : Behaviour
    {
        public int Fixed, Updates;
        protected override void OnFixedUpdate() => Fixed++;
        protected override void OnUpdate() => Updates++;
    }

    [Fact]
    public void UpdateOrderComesBeforeEnableOrder()
    {
        var log = new List<string>();
        // Late is enabled first, so enable order alone would log "late" before "early".
        new SceneObject("a").Add<Late>().Log = log;
        new SceneObject("b").Add<Early>().Log = log;
        m_host.Step(1);
        Assert.Equal(["early", "late"], log);
    }

    /// <summary>
    /// Each row covers one second of game time, which at 0.02 s a fixed step makes 50 steps: five a
    /// frame at 0.1 s, one at 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.1f, 10, 50)]
    public void FixedStepsFollowGameTime(float dt, int frames, int expectedSteps)
    {
        var c = new SceneObject("c").Add<Counter>();
        m_host.Step(frames, dt);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(frames, c.Updates);
    }

    [Fact]
    public void AStallCountsAsTheLongestFrame()
    {
        var c = new SceneObject("c").Add<Counter>();
        m_host.Step(1, 5f);
        Assert.Equal(1f / 3f, GameTime.UnscaledDelta, 5);
        // A third of a second holds 16.7 steps of 0.02 s, so 17 is the most that can run, where
        // the full 5 s would give 250.
        Assert.True(c.Fixed <= 17);
        Assert.Equal(5.0, GameTime.RealSinceStartup, 5);
    }

    [Fact]
    public void ABehaviourEnabledDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        var late = new SceneObject("L");
        // Deactivated before the probe is added, so that Awake too waits for the activation in
        // frame 1.
        late.Activate(false);
        late.Add<Probe>();
        var trigger = new SceneObject("T").Add<Probe>();
        trigger.OnUpdateAction = _ => late.Activate(true);
        m_host.Step(2);
        Assert.Equal(["L.Awake@1", "L.Enabled@1", "L.Start@2", "L.Update@2"], Hooks("L"));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var parent = new SceneObject("P");
        parent.Activate(false);
        var child = new SceneObject("C");
        child.Add<Probe>();
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInTree);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInTree);
        // The hooks run inside SetParent, with no frame stepped, and Awake is not repeated on the
        // second enable.
        Assert.Equal(["C.Awake@0", "C.Enabled@0", "C.Disabled@0", "C.Enabled@0"], Hooks("C"));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObjectAndDelayedDestroyFollowsGameTime()
    {
        var o = new SceneObject("O");
        var p = o.Add<Probe>();
        EngineObject.Destroy(p);
        // Destroy only marks the component: it still gets its Start and Update in frame 1 and goes
        // later in that frame.
        Assert.NotNull(o.Get<Probe>());
        m_host.Step(1);
        Assert.Null(o.Get<Probe>());
        Assert.True(o != null);
        Assert.Equal(["O.Awake@0", "O.Enabled@0", "O.Start@1", "O.Update@1", "O.Disabled@1", "O.Destroyed@1"], Hooks("O"));

        GameTime.Scale = 0.5f;
        EngineObject.Destroy(o, 1f);
        // The delay counts scaled time: at half speed, 60 frames of 1/30 s make up the 1 s, so
        // after 59 the object still lives.
        m_host.Step(59);
        Assert.True(o != null);
        m_host.Step(1);
        // The variable still holds the object; the engine's own equality makes a destroyed one
        // compare equal to null.
        Assert.True(o == null);
    }

    [Fact]
    public void ATransformCannotBeDestroyed()
    {
        var o = new SceneObject("O");
        using var log = new LogCapture();
        EngineObject.Destroy(o.Transform);
        m_host.Step(1);
        Assert.True(o.Transform != null);
        Assert.Contains(log.Errors, e => e.Contains("Transform cannot be destroyed"));
    }

    [Fact]
    public void AnAdditiveSceneUnloadsAloneAndOnlyItsObjectsGo()
    {
        SceneSystem.Register("extra", _ => new SceneObject("extra-obj"));
        var base_ = new SceneObject("base-obj");
        var extra = SceneSystem.LoadNow("extra", LoadMode.Additive)!;
        var extraObj = SceneObject.FindByName("extra-obj")!;
        Assert.Equal(2, SceneSystem.Loaded.Count);
        SceneSystem.UnloadAsync(extra);
        // The unload is not awaited and no frame is stepped, so the object must be gone when the
        // call returns.
        Assert.True(extraObj == null);
        Assert.True(base_ != null);
        Assert.Single(SceneSystem.Loaded);
    }
}
