/*
 * Checks what patrol NPCs do on the client: walking a loop, wandering, playing a leisure
 * animation, reacting to a player's distance and speaking chat lines. Each behaviour is added to a
 * scene object and given its config through Init before anything runs it. Walkers and idlers are
 * then executed once a frame by a Driver, while the distance checks and chat sequences are mostly
 * started by direct calls. Times are counted in host frames, so the assertions allow a little
 * slack around the exact values.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class PatrolBehaviourTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames brings no rounding drift.
    /// </summary>
    private const float Dt = 0.125f;
    private readonly HeadlessHost m_host = new();

    public PatrolBehaviourTests() => TestEntities.Ground();

    public void Dispose() => m_host.Dispose();

    /// <summary>Calls a step each frame, as the patrol view does for its behaviours.</summary>
    private sealed class Driver : Behaviour
    {
        public Action? Tick;

        protected override void OnUpdate() => Tick?.Invoke();
    }

    private static (SceneObject model, Animator animator) Model(params string[] states)
    {
        var model = new SceneObject("npc");
        return (model, TestEntities.Humanoid(model, states));
    }

    private static void Drive(IPatrolAction action) => new SceneObject("driver").Add<Driver>().Tick = action.Execute;

    private static bool Running(Animator animator) => animator.Params.Bool(Animator.StringToHash("run01"));

    private static readonly Vector3 A = Vector3.Zero, B = new(4, 0, 0), C = new(4, 0, 4);

    // Each stretch of frames with one value of "run01", as (value, seconds, position at its end).
    private List<(bool run, float seconds, Vector3 end)> Stretches(Animator animator, Transform model, int frames)
    {
        // A frame with the same value as the last one lengthens that stretch and moves its end; a
        // changed value opens a new stretch. Standing, standing, running gives (false, 0.25) and
        // (true, 0.125).
        var list = new List<(bool, float, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step(1, Dt);
            bool run = Running(animator);
            if (list.Count > 0 && list[^1].Item1 == run) list[^1] = (run, list[^1].Item2 + Dt, model.Position);
            else list.Add((run, Dt, model.Position));
        }
        return list;
    }

    [Fact]
    public void ALoopWaitsEachPointsIdleTimeAndWalksEachLegInItsTime()
    {
        var (model, animator) = Model();
        var walk = model.Add<PatrolLoopMove>();
        // An idle time is spent before the leg toward the point with the same index, not after
        // arriving there: 2 s before B, 3 s before C and none before A.
        walk.Init(new SimplePatrolLoopMoveConfig { Id = 1, Points = [A, B, C], IdleTimes = [0, 2, 3], Speeds = [2, 2, 2] });
        Drive(walk);
        // The 120 frames last 15 s, while the expected stretches add up to about 13.83 s, so the
        // last wait has ended and can be measured in full.
        var s = Stretches(animator, model.Transform, 120);
        // From A: 2 s of waiting, 2 s to B, 3 s of waiting, 2 s to C and, without a wait, 2.83 s to A; then 2 s again.
        float ca = Vector3.Distance(C, A) / 2;
        (bool run, float seconds)[] expected = [(false, 2), (true, 2), (false, 3), (true, 2 + ca), (false, 2)];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].run, s[i].run);
            // The slack of 0.3 s is a little over two frames, enough for a leg or wait that starts
            // or ends on a later frame.
            Assert.InRange(s[i].seconds, expected[i].seconds - 0.3f, expected[i].seconds + 0.3f);
        }
        Assert.True(Vector3.Distance(s[1].end, B) < 0.3f, $"the first leg ends at {s[1].end}");
        // With no wait at C, the legs to C and back to A form one running stretch, which is why it
        // ends at A.
        Assert.True(Vector3.Distance(s[3].end, A) < 0.3f, $"the third leg ends at {s[3].end}");
    }

    [Fact]
    public void ASpeedOfZeroRunsOnTheSpotForTheDistanceInSeconds()
    {
        var (model, animator) = Model();
        var walk = model.Add<PatrolLoopMove>();
        walk.Init(new SimplePatrolLoopMoveConfig { Id = 1, Points = [A, new Vector3(3, 0, 0)], IdleTimes = [0, 0], Speeds = [0, 0] });
        // With no speed to divide by, the distance of 3 itself becomes the move time. The 20
        // frames stepped below last 2.5 s, so the walker is still inside that time and running.
        Assert.Equal(3, walk.m_moveTime, 3);
        Assert.Equal(Vector3.Zero, walk.m_speed);
        Drive(walk);
        m_host.Step(20, Dt);
        Assert.True(Running(animator));
        Assert.True(Vector3.Distance(model.Transform.Position, A) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(4f, 0f, 1)]
    [InlineData(4f, 4f, 2)]
    [InlineData(9f, 9f, 1)]
    public void ACachedTargetResumesTowardTheSamePointOrStartsAfresh(float x, float z, int expectedIndex)
    {
        var (model, _) = Model();
        var walk = model.Add<PatrolLoopMove>();
        var cachedAt = new Vector3(2, 0, 1);
        walk.Init(new SimplePatrolLoopMoveConfig
        {
            Id = 1, Points = [A, B, C], IdleTimes = [0, 0, 0], Speeds = [1, 1, 1],
            CachedPosition = cachedAt, CachedTargetPosition = new Vector3(x, 0, z),
        });
        Assert.Equal(expectedIndex, walk.m_curIndex);
        // The cached position is used in each case, even for (9, 9), which matches no point. That
        // target is dropped and the walk heads for index 1.
        Assert.Equal(cachedAt, model.Transform.Position);
        Assert.Equal(new[] { A, B, C }[expectedIndex], walk.CachedTarget);
    }

    [Fact]
    public void APausedWalkerKeepsItsPlaceAndResumesItsHeading()
    {
        var (model, animator) = Model();
        var walk = model.Add<PatrolLoopMove>();
        walk.Init(new SimplePatrolLoopMoveConfig { Id = 1, Points = [A, B], IdleTimes = [0, 0], Speeds = [1, 1] });
        Drive(walk);
        // Eight frames at speed 1 cover about one unit of the four to B, so the pause falls in the
        // middle of a leg.
        m_host.Step(8, Dt);
        walk.Pause();
        var at = model.Transform.Position;
        // Turned away on purpose, so the heading of 90, which faces B along +X, can only come from
        // Resume.
        model.Transform.EulerAngles = new Vector3(0, 180, 0);
        m_host.Step(8, Dt);
        Assert.Equal(at, model.Transform.Position);
        Assert.False(Running(animator));
        walk.Resume();
        Assert.Equal(90, model.Transform.EulerAngles.Y, 2);
        m_host.Step(8, Dt);
        Assert.True(model.Transform.Position.X > at.X + 0.5f);
    }

    [Fact]
    public void ALoopWithoutPointsStandsStillAndSaysSoOnce()
    {
        using var log = new Game.Tests.Login.LogCapture();
        // Both walkers share id 777 and both are stepped, yet a single log line is expected, so
        // remembering the report per walker would not be enough.
        for (int i = 0; i < 2; i++)
        {
            var (model, _) = Model();
            var walk = model.Add<PatrolLoopMove>();
            walk.Init(new SimplePatrolLoopMoveConfig { Id = 777, Points = [], IdleTimes = [], Speeds = [] });
            Drive(walk);
        }
        m_host.Step(5, Dt);
        Assert.Single(log.Lines, l => l.Contains("777", StringComparison.Ordinal));
    }

    [Fact]
    public void AWandererStartsWalkingAtOnceToAPointWithinItsRange()
    {
        var (model, animator) = Model();
        var wander = model.Add<PatrolRandomMove>();
        // The shadow child has to exist before Init, since the field is already expected to be
        // filled when Init returns.
        new SceneObject(PatrolRandomMove.FakeShadowName, model.Transform);
        wander.Init(new SimplePatrolRandomMoveConfig { Id = 2, MapEntityId = 0, Range = 5, Speed = 1, IdleTime = 2 });
        float d = new Vector2(wander.m_nextPoint.X, wander.m_nextPoint.Z).Length();
        // The wanderer starts at the origin, so the length of the point is its distance: at least
        // 1 and at most the range of 5, with a margin for rounding.
        Assert.InRange(d, 1 - 1e-4f, 5 + 1e-4f);
        Assert.NotNull(wander.m_fakeShadow);
        Drive(wander);
        m_host.Step(1, Dt);
        // One frame is enough although the idle time is 2 s, so that wait does not come before the
        // first walk.
        Assert.True(Running(animator));
    }

    [Theory]
    [InlineData(1f, new[] { 10f, 20f, 30f })]
    [InlineData(0.5f, new[] { 10f })]
    public void TheLeisureAnimationComesAfterItsInterval(float shake, float[] firstPlays)
    {
        // With a shake of 0.5 the interval after the first play is drawn at random. The seed makes
        // that draw, and so the number of plays, repeatable.
        EngineRandom.Seed(5);
        var (model, animator) = Model("leisure");
        var idle = model.Add<PatrolIdle>();
        idle.Init(new SimplePatrolIdleConfig { Id = 3, LeisureCD = 10, LeisureCDShake = shake, LeisureAnim = "leisure" });
        // A shake of 1 gives a fixed interval, hence plays at 10, 20 and 30 s.
        Assert.Equal(shake >= 1, idle.m_fixCD);
        int leisure = Animator.StringToHash("leisure");
        var plays = new List<float>();
        var driver = new SceneObject("driver").Add<Driver>();
        float t = 0;
        driver.Tick = () =>
        {
            t += GameTime.Delta;
            // Playing the animation takes an interval off the elapsed time, so a value lower after
            // Execute than before marks a play.
            float before = idle.m_elapse;
            idle.Execute();
            if (idle.m_elapse < before) plays.Add(t);
        };
        // Runs two frames past the last expected play: 242 frames for 30 s, 82 for 10 s.
        m_host.Step((int)(firstPlays[^1] / Dt) + 2, Dt);
        Assert.Equal(firstPlays.Length, plays.Count);
        for (int i = 0; i < plays.Count; i++) Assert.InRange(plays[i], firstPlays[i], firstPlays[i] + 2 * Dt);
        Assert.Equal(leisure, animator.CurrentStateHash);
        // The elapsed time loses the interval just drawn, from [5, 10] with a shake of 0.5.
        if (shake < 1) Assert.InRange(idle.m_nextCD, 5, 10);
    }

    [Theory]
    [InlineData(24.9f, true)]
    [InlineData(25f, false)]
    public void ATriggerOfRangeFiveFiresBelowTwentyFiveSquared(float squared, bool fires)
    {
        var npc = new SceneObject("npc");
        var trigger = npc.Add<DistanceTrigger>();
        trigger.Init(new SimpleDistanceTriggerConfig { Id = 1, Range = 5 });
        int fired = 0, reset = 0;
        trigger.SetCallback(() => fired++, () => reset++);
        var player = new SceneObject("player");
        trigger.SetTarget(player);
        // The NPC is at the origin, so the square root puts the player at the wanted squared
        // distance. The root of 25 is exactly 5, which tests that the limit itself does not fire.
        player.Transform.Position = new Vector3(MathF.Sqrt(squared), 0, 0);
        trigger.Check();
        Assert.Equal(fires ? 1 : 0, fired);
        if (!fires) return;
        // Resetting takes a larger distance than firing: at 29.9 squared the trigger is past 25
        // but has not reset, and at 30.1 it has. Coming back to the NPC after that fires it a
        // second time.
        player.Transform.Position = new Vector3(MathF.Sqrt(29.9f), 0, 0);
        trigger.Check();
        Assert.Equal(0, reset);
        player.Transform.Position = new Vector3(MathF.Sqrt(30.1f), 0, 0);
        trigger.Check();
        Assert.Equal(1, reset);
        player.Transform.Position = Vector3.Zero;
        trigger.Check();
        Assert.Equal(2, fired);
    }

    [Fact]
    public void ATriggerWithoutATargetIdles()
    {
        var trigger = new SceneObject("npc").Add<DistanceTrigger>();
        trigger.Init(new SimpleDistanceTriggerConfig { Id = 1, Range = 5 });
        int fired = 0;
        // The reset callback and the target are both null here, and three frames must pass without
        // the other callback being called.
        trigger.SetCallback(() => fired++, null);
        trigger.SetTarget(null);
        m_host.Step(3, Dt);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void TheChatSkipsANonNumberOnceLoggedAndSpeaksTheRestInOrder()
    {
        using var bus = new BusRecorder(EventDef.EVENT_UI_MSG_SHOW_CHAT);
        using var log = new Game.Tests.Login.LogCapture();
        // Entity 7 says 100. The "x" is no number, so it is skipped and logged. The empty message
        // says nothing but holds the sequence for its 2 s. Entity "0" stands for the owner, so NPC
        // 12 says 101.
        var config = new SimpleMessageActionConfig
        {
            Id = 41, LinkedMessages = ["100", "x", "", "101"], LinkedEntities = ["7", "8", "9", "0"],
            LinkedDurations = [0, 0, 2, 0], MinInterval = 0, Chance = 1,
        };
        for (int run = 0; run < 2; run++)
        {
            var npc = new SceneObject("npc").Add<ClientPatrolNPC>();
            npc.m_id = 12;
            var chat = npc.Object.Add<MessagePopAction>();
            chat.Init(config);
            chat.SetOwner(npc);
            chat.Execute();
            m_host.Step(1, Dt);
            // The first run expects 1 line and the second 3: two from the run before and its own
            // first. The other line is still held back, and the 20 frames that follow last 2.5 s,
            // enough to get past the pause.
            Assert.Equal(run * 2 + 1, bus.Of(EventDef.EVENT_UI_MSG_SHOW_CHAT).Count());
            m_host.Step(20, Dt);
        }
        var said = bus.Of(EventDef.EVENT_UI_MSG_SHOW_CHAT).Select(a => ((int)a[0], (int)a[1])).ToList();
        Assert.Equal([(7, 100), (12, 101), (7, 100), (12, 101)], said);
        // Both runs meet the "x" in the same config, but it is logged only the first time.
        Assert.Single(log.Lines, l => l.Contains("\"x\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AChanceOfThreeTenthsStartsAboutThreeSequencesInTen()
    {
        EngineRandom.Seed(11);
        using var bus = new BusRecorder(EventDef.EVENT_UI_MSG_SHOW_CHAT);
        var chat = new SceneObject("npc").Add<MessagePopAction>();
        chat.Init(new SimpleMessageActionConfig { Id = 42, LinkedMessages = ["5"], LinkedEntities = [""], LinkedDurations = [0], Chance = 0.3f });
        // Each call decides for itself whether to start, so about 300 of 1000 are expected. The
        // standard deviation is about 14.5, which makes the allowed 60 either way roughly four
        // deviations. The single host step afterwards lets the started sequences speak.
        for (int i = 0; i < 1000; i++) chat.Execute();
        m_host.Step(1, Dt);
        Assert.InRange(bus.Of(EventDef.EVENT_UI_MSG_SHOW_CHAT).Count(), 240, 360);
    }
}
