/*
 * Tests an animation whose phase follows the server clock. Until its first wrap an instance only
 * adds up local time; at the wrap it takes the server time as its base, and from then on the phase
 * is that time modulo the clip length. The clock is a static delegate, so Dispose clears it for
 * the tests that set none.
 */
using Engine;
using Game.World;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public class TimeStampAnimationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private long m_serverMs = 1_000_000_500;

    public void Dispose()
    {
        TimeStampAnimation.m_getTimeMs = null;
        m_host.Dispose();
    }

    private TimeStampAnimation Make(float length)
    {
        var go = new SceneObject("mill");
        var animator = go.Add<Animator>();
        animator.Clips.Add(new AnimationClip("turn", length, loops: true));
        animator.Play(Animator.StringToHash("turn"));
        var anim = go.Add<TimeStampAnimation>();
        anim.m_animator = animator;
        // A step of zero seconds starts the component without moving its play time.
        m_host.Step(1, 0);   // starts the component
        return anim;
    }

    [Fact]
    public void AfterTheFirstWrapThePhaseIsTheServerTimeModuloTheLength()
    {
        TimeStampAnimation.m_getTimeMs = () => m_serverMs;
        var anim = Make(2);
        foreach (var dt in new[] { 0.5f, 0.5f, 0.5f })
            anim.Advance(dt);
        Assert.Equal(1.5, anim.m_playTime, 5);
        anim.Advance(0.5f);                  // wraps: the time base moves to 1,000,000.5 s
        Assert.Equal(0, anim.m_playTime, 5);
        anim.Advance(0.1f);
        // 1,000,000.5 modulo 2 is 0.5, and the 0.1 just added makes 0.6, which is 0.3 of the clip.
        Assert.Equal(0.6, anim.m_playTime, 3);
        Assert.Equal(0.3f, anim.m_animator!.Current().NormalizedTime, 3);
    }

    [Fact]
    public void TwoInstancesWrappingAtDifferentTimesShowTheSamePhase()
    {
        TimeStampAnimation.m_getTimeMs = () => m_serverMs;
        var a = Make(3);
        var b = Make(3);
        b.Advance(1.2f);                     // b runs ahead on its local time
        // 40 steps make 4 seconds, enough for both to wrap: b after about 1.8 seconds, a after
        // about 3. Both end near 1,000,004.5 modulo 3 = 2.5.
        for (int i = 0; i < 40; i++)
        {
            m_serverMs += 100;
            a.Advance(0.1f);
            b.Advance(0.1f);
        }
        Assert.Equal(a.m_playTime, b.m_playTime, 3);
        Assert.Equal(a.m_animator!.Current().NormalizedTime, b.m_animator!.Current().NormalizedTime, 3);
    }

    [Fact]
    public void WithoutAClockNothingMoves()
    {
        var anim = Make(2);
        m_host.Step(10, 0.1f);
        anim.Advance(0.5f);
        Assert.Equal((0.0, 0f), (anim.m_playTime, anim.m_animator!.Current().NormalizedTime));
    }
}
