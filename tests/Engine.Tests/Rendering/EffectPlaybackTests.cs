namespace Engine.Tests.Rendering;

public class EffectPlaybackTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // An effect's emitters play, stop and clear together, inactive ones included; one emitter alone on request.
    [Fact]
    public void EmittersPlayStopAndClearWithTheirChildren()
    {
        var root = new SceneObject("fx");
        var top = root.Add<ParticleSystem>();
        var child = new SceneObject("spark", root.Transform);
        var inner = child.Add<ParticleSystem>();
        child.Activate(false);
        top.Play(0.5f);
        Assert.True(inner.IsPlaying);
        Assert.Equal(0.5f, inner.SimulationSpeed);
        top.Clear();
        Assert.Equal(1, inner.ClearCount);
        top.Stop(withChildren: false);
        Assert.False(top.IsPlaying);
        Assert.True(inner.IsPlaying);
        top.Stop();
        Assert.False(inner.IsPlaying || inner.IsPaused);
    }

    // A pass switched off stays off in a copy of the material, and on again when switched on.
    [Fact]
    public void PassesSwitchAndCopy()
    {
        var m = new Material((Shader?)null);
        Assert.True(m.GetPassEnabled("Outline"));
        m.SetPassEnabled("Outline", false);
        var copy = new Material(m);
        Assert.False(copy.GetPassEnabled("outline"));
        copy.SetPassEnabled("Outline", true);
        Assert.True(copy.GetPassEnabled("Outline"));
        Assert.False(m.GetPassEnabled("Outline"));
    }

    [Fact]
    public void ATrailClears()
    {
        var trail = new SceneObject("trail").Add<TrailRenderer>();
        trail.Clear();
        trail.Emitting = false;
        Assert.Equal(1, trail.ClearCount);
        Assert.False(trail.Emitting);
    }
}
