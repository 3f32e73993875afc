/*
 * Checks components that act after a delay or on movement, stepping a headless engine frame by
 * frame instead of waiting. Seconds turns a time span into frames at 30 per second.
 */
using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class TimedComponentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        // This hook is static and outlives the test, so it is put back to give no position.
        MyUtils.PlayerViewPosition = () => null;
        m_host.Dispose();
    }

    /// <summary>
    /// Rounding keeps a product such as 0.3 × 30 from losing a frame to float error.
    /// </summary>
    private void Seconds(float s) => m_host.Step((int)MathF.Round(s * 30));

    [Fact]
    public void DisableRestartsAFullDelayAfterReEnabling()
    {
        var go = new SceneObject("panel");
        var c = go.Add<DisableObjectByTime>();
        // The component runs 9 frames, rests 15, then runs 12 and 6 more. The object is still
        // active after 9 + 12 = 21 running frames and inactive 18 frames after re-enabling, so the
        // first 9 do not count.
        Seconds(0.3f);
        c.Enabled = false;
        Seconds(0.5f);
        Assert.True(go.SelfActive);
        c.Enabled = true;
        Seconds(0.4f);
        Assert.True(go.SelfActive);
        Seconds(0.2f);
        Assert.False(go.SelfActive);
    }

    [Fact]
    public void WritingTimeRestartsTheDestroyCountdown()
    {
        var go = new SceneObject("fx");
        var c = go.Add<DestroyObjectByTime>();
        Seconds(0.9f);
        // Writing 2 at 0.9 s starts a new count: the object is there 1.0 s later and gone 2.1 s
        // after the write.
        c.Time = 2;
        Seconds(1.0f);
        Assert.False(MyUtils.EngineObjectIsNull(go));
        Seconds(1.1f);
        Assert.True(MyUtils.EngineObjectIsNull(go));
    }

    [Fact]
    public void ZeroTimeDoesNothing()
    {
        var go = new SceneObject("x");
        // The object is inactive while the component is added, so time is already 0 when
        // activation starts it.
        go.Activate(false);
        go.Add<DisableObjectByTime>().time = 0;
        go.Activate(true);
        var other = new SceneObject("y");
        other.Activate(false);
        other.Add<DestroyObjectByTime>().time = 0;
        other.Activate(true);
        Seconds(2);
        Assert.True(go.SelfActive);
        Assert.False(MyUtils.EngineObjectIsNull(other));
    }

    [Fact]
    public void TransformWatcherCallsOnceForOneMove()
    {
        var go = new SceneObject("w");
        var watcher = go.Add<OnTransformChange>();
        int moved = 0, turned = 0;
        watcher.onPostion = _ => moved++;
        watcher.onRotation = _ => turned++;
        // Lets the watcher take in the starting pose, so that only the move below counts.
        m_host.Step();
        go.Transform.Position = new Vector3(1, 0, 0);
        m_host.Step(3);
        Assert.Equal((1, 0), (moved, turned));
    }

    [Fact]
    public void DistanceToPlayerIgnoresHeight()
    {
        MyUtils.PlayerViewPosition = () => new Vector3(0, 0, 0);
        var go = new SceneObject("d");
        // The height difference of 10 is ignored, which leaves 3 along X.
        go.Transform.Position = new Vector3(3, 10, 0);
        var c = go.Add<DistanceToPlayer>();
        m_host.Step();
        Assert.Equal(3f, c.m_distance, 4);
    }
}
