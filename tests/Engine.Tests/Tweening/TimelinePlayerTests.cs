/*
 * Checks by stepping a headless host that a timeline player stops itself once at its duration, and
 * that speed zero holds its time without ending playback.
 */
using Engine;

namespace Engine.Tests.Tweening;

public sealed class TimelinePlayerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ReachingTheEndStopsAndRaisesStopped()
    {
        var p = new SceneObject("tl").Add<TimelinePlayer>();
        p.Duration = 0.5;
        var stops = 0;
        p.Stopped += _ => stops++;
        p.Play();
        // Ten steps make 1 s, twice the duration, so a second Stopped raised past the end would be
        // counted too.
        m_host.Step(10, 0.1f);
        Assert.Equal(1, stops);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void AtSpeedZeroTheTimeStandsStillAndResumesFromThere()
    {
        var p = new SceneObject("tl").Add<TimelinePlayer>();
        p.Duration = 10;
        p.Play();
        m_host.Step(3, 0.1f);
        var t = p.Time;
        p.Speed = 0;
        m_host.Step(5, 0.1f);
        Assert.Equal(t, p.Time);
        Assert.True(p.IsPlaying);
        p.Speed = 1;
        m_host.Step(1, 0.1f);
        Assert.Equal(t + 0.1, p.Time, 5);
    }
}
