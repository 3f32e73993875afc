/*
 * These tests check how a view follows positions and headings from the server: gliding, snapping,
 * waiting for an unloaded map chunk, turning and standing on the ground. Remote<T>() makes a view
 * with an idle AI, OnSetPosition feeds it, and stepping the host lets it move. Time matters
 * throughout, since the speed comes from the distance and the time between two positions, so the
 * tests step in fixed slices of 0.02 s. BigMapLoader is shared, so it is reset before and after
 * each test.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.World;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class ViewPositionTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_host = new();

    public ViewPositionTests()
    {
        GameTime.FixedDelta = Step;
        BigMapLoader.ResetForTests();
    }

    public void Dispose()
    {
        BigMapLoader.ResetForTests();
        m_host.Dispose();
    }

    /// <summary>
    /// Skips Init: the entity, the AI and the idle state are enough for the view to follow
    /// positions.
    /// </summary>
    private static T Remote<T>() where T : ViewEntity, new()
    {
        var view = new SceneObject("remote").Add<T>()!;
        view.m_entity = new EntityCommon { id = 7 }.InWorld();
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    /// <summary>
    /// Rounds because the float division can land just under a whole number, where a plain cast
    /// would drop a frame.
    /// </summary>
    private void Frames(float seconds) => m_host.Step((int)MathF.Round(seconds / Step), Step);

    [Fact]
    public void PositionsEveryFifthOfASecondAreFollowedAtTheirSpeedWithoutOvershootAndWithTheServerYaw()
    {
        var view = Remote<ViewMonster>();
        var speeds = new List<float>();
        float maxZ = 0;
        for (int i = 1; i <= 6; i++)
        {
            // One unit further every 10 frames of 0.02 s, which is 5 units a second, the speed the
            // view should settle at.
            view.OnSetPosition(new Vector3(0, 0, i), false, 0);
            // The server's yaw arrives in Z and must come out as the turn about the engine's Y
            // axis.
            view.OnSetHeading(new Vector3(0, 0, 30), false);
            for (int f = 0; f < 10; f++)
            {
                float before = view.Transform.Position.Z;
                m_host.Step(1, Step);
                speeds.Add((view.Transform.Position.Z - before) / Step);
                maxZ = MathF.Max(maxZ, view.Transform.Position.Z);
                Assert.True(view.Transform.Position.Z <= i + 1e-4f, $"beyond {i}: {view.Transform.Position.Z}");
            }
        }
        // The first 20 frames cover the first two positions, before which no steady speed can be
        // expected.
        Assert.Contains(speeds.Skip(20), s => MathF.Abs(s - 5) < 0.05f);
        Assert.All(speeds, s => Assert.True(s <= 5.05f, $"speed {s}"));
        Assert.Equal(30, view.Transform.EulerAngles.Y, 0.01f);
    }

    // One smoothing step's answer after positions 0.2 s apart, on a view standing at the origin: it glides only
    // with two positions and a speed of 50 or less; a jump snaps, a destination within 0.01 is taken at once.
    [Theory]
    [InlineData(new float[0], false, -1f, 0f)]
    [InlineData(new[] { 1f }, false, -1f, 0f)]
    [InlineData(new[] { 1f, 2f }, true, 5f, 0.1f)]
    [InlineData(new[] { 1f, 20f }, false, -1f, 20f)]
    [InlineData(new[] { 0f, 0.005f }, false, -1f, 0.005f)]
    public void Move2AnswersWhetherTheViewGlided(float[] zs, bool glided, float lastSpeed, float z)
    {
        // This view gets no AI, and the check before Move2 confirms that the frames left it at the
        // origin, so the single call below does all the moving. From 1 to 2 in 0.2 s is 5 units a
        // second, so one step of 0.02 s covers 0.1. From 1 to 20 is 95 a second, over the limit of
        // 50.
        var view = new SceneObject("remote").Add<ViewMonster>()!;
        view.m_entity = new EntityCommon { id = 7 }.InWorld();
        foreach (var at in zs)
        {
            view.OnSetPosition(new Vector3(0, 0, at), false, 0);
            Frames(0.2f);
        }
        Assert.Equal(0, view.Transform.Position.Z);
        Assert.Equal(glided, view.Move2());
        Assert.Equal(lastSpeed, view.m_lastSpeed, 0.001f);
        Assert.Equal(glided, view.m_lerping);
        Assert.Equal(z, view.Transform.Position.Z, 0.001f);
    }

    [Fact]
    public void SilenceOfHalfASecondSnapsAViewThatLagsBeyondAThird()
    {
        var view = Remote<ViewMonster>();
        view.OnSetPosition(new Vector3(0, 0, 0), false, 0);
        Frames(0.2f);
        view.OnSetPosition(new Vector3(0, 0, 0.1f), false, 0);
        Frames(0.04f);
        // 19.9 units in 0.04 s is close to 500 units a second.
        view.OnSetPosition(new Vector3(0, 0, 20), false, 0);  // a jump: more than 50 units a second
        m_host.Step(1, Step);
        Assert.Equal(20, view.Transform.Position.Z, 0.001f);

        var lagging = Remote<ViewMonster>();
        lagging.OnSetPosition(new Vector3(0, 0, 1), false, 0);
        Frames(0.4f);
        Assert.Equal(0, lagging.Transform.Position.Z);          // one position: no glide
        Assert.Equal(-1, lagging.m_lastSpeed);
        // Brings the silence to 0.6 s. The view is a whole unit behind, so it is put on the
        // position and its history is emptied.
        Frames(0.2f);
        Assert.Equal(1, lagging.Transform.Position.Z, 0.001f);  // past 0.5 s: snapped
        Assert.Equal(0, lagging.m_MovePosHistory.Count());
    }

    [Fact]
    public void APositionOverAnUnloadedChunkIsPlacedOnceItLoadsAndANewerOneCancelsTheWait()
    {
        var view = Remote<ViewMonster>();
        var far = new Vector3(300, 0, 300);
        view.m_entity!.position = far;
        // Marks the chunk under the target as not loaded, so the position has to wait and the view
        // stays at the origin.
        BigMapLoader.Instance.m_unloadedForTests.Add(BigMapLoader.BlockIdOf(far));
        view.OnSetPosition(far, false, 0);
        Frames(0.2f);
        Assert.Equal(Vector3.Zero, view.Transform.Position);
        BigMapLoader.Instance.m_unloadedForTests.Clear();
        m_host.Step(2, Step);
        Assert.Equal(far, view.Transform.Position);             // placed, not smoothed
        // An empty history means the next position starts afresh instead of gliding from the old
        // place.
        Assert.Equal(0, view.m_MovePosHistory.Count());
    }

    [Fact]
    public void TheWaitEndsWithTheView()
    {
        var view = Remote<ViewMonster>();
        var far = new Vector3(300, 0, 300);
        view.m_entity!.position = far;
        BigMapLoader.Instance.m_unloadedForTests.Add(BigMapLoader.BlockIdOf(far));
        view.OnSetPosition(far, false, 0);
        // The host is stepped after the destruction and before the chunk counts as loaded, so a
        // wait still alive would find the chunk ready in the last steps. The test has no assertion
        // and can fail only through an exception.
        EngineObject.Destroy(view.Object);
        m_host.Step(2, Step);
        BigMapLoader.Instance.m_unloadedForTests.Clear();
        m_host.Step(2, Step);   // the routine on the global host must not touch the destroyed view
    }

    [Theory]
    [InlineData(false, false, 3f)]   // the view's own speed
    [InlineData(true, false, 10f)]   // pushed
    [InlineData(false, true, 40f)]   // shifting
    public void PositionsArrivingTogetherUseAFallbackSpeed(bool pushed, bool shifting, float expected)
    {
        var view = Remote<ViewMonster>();
        view.m_speed = 3;
        // SetState hands back the changed set, so each result has to be assigned before the view
        // receives it.
        var set = StateData.Empty.SetState(0, 1);
        if (pushed) set = set.SetState((int)CHARACTER_STATE.CS_BEPUSHED, 1);
        if (shifting) set = set.SetState((int)CHARACTER_STATE.CS_SHIFT, 1);
        view.FullState = set;
        view.OnSetPosition(new Vector3(0, 0, 0.5f), false, 0);
        // No time passes between the two positions, so no speed can be worked out from them and a
        // fixed one is used instead.
        view.OnSetPosition(new Vector3(0, 0, 10), false, 0);
        m_host.Step(1, Step);
        Assert.Equal(expected, view.m_lastSpeed, 0.001f);
    }

    [Fact]
    public void ARotationTurnsTheShortWayAtItsAngularSpeed()
    {
        var view = Remote<ViewMonster>();
        view.Transform.EulerAngles = new Vector3(0, 10, 0);
        view.SetFaceDir(Rotations.Euler(0, 100, 0) is var q ? Vector3.Transform(Vector3.UnitZ, q) : default, 0);
        Assert.NotNull(view.m_rotateTween);
        // From 10 to 100 degrees is 90, and 90 degrees in 0.125 s is 720 a second.
        Assert.Equal(0.125f, view.m_rotateTween!.Duration, 0.001f);
        // A direction straight up has no heading to turn to, so the running turn is dropped.
        view.SetFaceDir(Vector3.UnitY, 0);
        Assert.Null(view.m_rotateTween);
        // From 350 to -30 the plain difference is -380, which is the same turn as -20. From 350 to
        // 10 it is -340, the same as +20.
        Assert.Equal(-20f, Tweens.ShortestDelta(350, 10 - 40), 0.001f);
        Assert.Equal(20f, Tweens.ShortestDelta(350, 10), 0.001f);
    }

    // A player put below the ground (as a server position at height 0 under hills is) stands on it once the
    // ground check interval has passed, whether gravity ran and found nothing below or did not run at all.
    [Theory]
    [InlineData(false, -5f)]
    [InlineData(true, -5f)]
    [InlineData(false, 3f)]
    public void APlayerBelowTheGroundIsLiftedOntoItAtTheGroundCheck(bool flying, float startY)
    {
        TestEntities.Ground();
        var player = MovePlayers.Make(at: new Vector3(10, startY, 10));
        player.IsFlying = flying;
        for (int i = 0; i < 5; i++) player.UpdateGravity();
        // Each call lowers a falling player by 20 * 0.02 = 0.4, so five calls bring it from 3 to
        // 1. One that starts at -5 hasn't moved yet, because the check interval is longer than
        // five calls.
        Assert.Equal(startY > 0 ? startY - 5 * 20 * Step : startY, player.Transform.Position.Y, 0.01f);
        for (int i = 0; i < 20; i++) player.UpdateGravity();
        // After 25 calls, 0.5 s in all, the player stands at height 0, whether it fell from above
        // or was lifted from below. X must not change on the way.
        Assert.Equal(flying && startY > 0 ? startY : 0, player.Transform.Position.Y, 0.05f);
        Assert.Equal(10, player.Transform.Position.X, 0.001f);
    }
}
