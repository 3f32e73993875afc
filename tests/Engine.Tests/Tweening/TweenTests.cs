/*
 * Runs tweens on a scene object's transform by stepping a headless host in tenths of a second,
 * then reads the transform or the flags set by OnDone. Nothing moves between steps, so each test
 * picks its step count to land before, at or after a tween's end. The cases cover easing,
 * completion, stopping, a throwing callback, destruction and paths.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void AMoveIsAtItsEasedFractionHalfway(Ease ease, float expected)
    {
        var o = new SceneObject("m");
        o.Transform.Move(new Vector3(10, 0, 0), 1f).SetEase(ease);
        // Five steps reach 0.5 of the one-second move: Linear gives 0.5, OutQuad 1 - 0.5² = 0.75
        // and InQuad 0.5² = 0.25, each times 10 units.
        m_host.Step(5, 0.1f);
        Assert.Equal(expected * 10, o.Transform.Position.X, 3);
    }

    [Fact]
    public void ATweenCompletesOnceAtItsEndAndAStoppedOneNever()
    {
        var o = new SceneObject("m");
        var done = 0;
        var killedDone = 0;
        o.Transform.LocalScale(new Vector3(2), 0.3f).OnDone = () => done++;
        var killed = o.Transform.LocalMoveX(5, 0.3f);
        killed.OnDone = () => killedDone++;
        m_host.Step(1, 0.1f);
        // Stopped after 0.1 of its 0.3 s; the ten steps that follow would otherwise complete it as
        // well.
        killed.Stop();
        m_host.Step(10, 0.1f);
        Assert.Equal((1, 0), (done, killedDone));
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.True(killed.IsActive == false && !killed.IsComplete);
    }

    [Fact]
    public void AFailingCompletionDoesNotStopOtherTweens()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // This tween ends and throws while b still has 0.1 s to run, so b completes only if the
        // exception stays with this callback.
        a.Transform.Move(Vector3.One, 0.1f).OnDone = () => throw new InvalidOperationException("bad completion");
        var bDone = false;
        b.Transform.Move(Vector3.One, 0.2f).OnDone = () => bDone = true;
        m_host.Step(5, 0.1f);
        Assert.True(bDone);
    }

    [Fact]
    public void ATweenOfADestroyedObjectIsKilledWithoutCompleting()
    {
        var o = new SceneObject("gone");
        var done = false;
        o.Transform.Move(Vector3.One, 0.5f).OnDone = () => done = true;
        EngineObject.Destroy(o);
        m_host.Step(10, 0.1f);
        Assert.False(done);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void APathPassesItsPointsAndEndsOnTheLast(PathType type)
    {
        var o = new SceneObject("p");
        var points = new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        o.Transform.Path(points, 2f, type, 5).SetEase(Ease.Linear);
        m_host.Step(10, 0.1f);
        // Half the length is the corner (both legs are 10 long); a curve passes through it too.
        Assert.True(Vector3.Distance(points[0], o.Transform.Position) < 1.5f, o.Transform.Position.ToString());
        // One step more than the second half needs, so rounding in the summed 0.1f steps can't
        // leave the path short of its exact last point.
        m_host.Step(11, 0.1f);
        Assert.Equal(points[1], o.Transform.Position);
    }
}
