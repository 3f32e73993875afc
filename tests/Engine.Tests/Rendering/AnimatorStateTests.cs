/*
 * Checks what an Animator reports about its current state and how that state's time moves. Make
 * gives the model a looping 2 s clip and a 0.5 s one that does not loop, and a state is played by
 * the hash of its clip's name. Time then moves through explicit Step calls or through the host's
 * frames.
 */
namespace Engine.Tests.Rendering;

public sealed class AnimatorStateTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static Animator Make()
    {
        var a = new SceneObject("model").Add<Animator>();
        a.Clips.Add(new AnimationClip("idle", 2f, loops: true));
        a.Clips.Add(new AnimationClip("run", 0.5f));
        return a;
    }

    [Fact]
    public void LayerZeroReportsTheStateHashAndItsClipLength()
    {
        var a = Make();
        a.Play(Animator.StringToHash("run"), 0, 0.5f);
        Assert.Equal(new StateStatus(Animator.StringToHash("run"), 0.5f, 0.5f, false), a.Current(0));
        // A hash that matches no clip is accepted without throwing and reports a length of 0.
        a.Play(Animator.StringToHash("nothing"), 0, 0);
        Assert.Equal(0, a.Current(0).Length);
    }

    [Theory]
    [InlineData(new[] { 0.5f }, 0.25f)]
    [InlineData(new[] { 1.5f, -1f }, 0.25f)]
    [InlineData(new[] { 1.9f, 0.2f }, 1.05f)]
    [InlineData(new[] { 0.5f, -0.5f }, 0f)]
    public void StepAdvancesByAnyAmountBackwardsToo(float[] steps, float normalized)
    {
        var a = Make();
        // Step moves time in full even at speed 0. Normalized time is not wrapped on a looping
        // clip: 1.9 + 0.2 = 2.1 s over 2 s gives 1.05.
        a.Speed = 0;
        a.Play(Animator.StringToHash("idle"), 0, 0);
        foreach (var s in steps) a.Step(s);
        Assert.Equal(normalized, a.Current().NormalizedTime, 4);
    }

    [Fact]
    public void AnEnabledAnimatorAdvancesWithTheFrameAtItsSpeed()
    {
        var a = Make();
        a.Play(Animator.StringToHash("idle"), 0, 0);
        a.Speed = 0.5f;
        // 30 frames make 1 s, which at half speed is 0.5 s of the 2 s clip: 0.25.
        m_host.Step(30);
        Assert.Equal(0.25f, a.Current().NormalizedTime, 3);
        a.Enabled = false;
        m_host.Step(30);
        Assert.Equal(0.25f, a.Current().NormalizedTime, 3);
    }
}
