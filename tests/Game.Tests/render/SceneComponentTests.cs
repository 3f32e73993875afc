/*
 * Checks playback helpers and small scene components by building tiny scenes in memory and
 * stepping a headless host by hand. A test adds the component, sets its fields, lets the host run
 * a given number of frames and then reads transforms, meshes or flags back. Small factory methods
 * build the particle systems, the strip generator and the backdrop quad in the order those
 * components need. The host and the global state are shared by whatever a test creates, so both
 * are torn down after each test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>The playback helpers of effects and the small scene components effects and backdrops carry.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own
    /// host, and Dispose runs after each one.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static ParticleSystem System(SceneObject parent, string name, bool loop, float duration)
    {
        // The system sits on a child of the effect object, so the helpers have to walk the tree to
        // find it.
        var ps = new SceneObject(name, parent.Transform).Add<ParticleSystem>();
        ps.Loop = loop;
        ps.Duration = duration;
        return ps;
    }

    // -1 when any system loops, however long the others are; else the longest; 0 with none.
    [Theory]
    [InlineData(new[] { false, false }, new[] { 1f, 3f }, 3f)]
    [InlineData(new[] { true, false }, new[] { 1f, 9f }, -1f)]
    [InlineData(new bool[0], new float[0], 0f)]
    public void TheDurationOfAnEffectIsItsLongestSystemUnlessOneLoops(bool[] loops, float[] durations, float expected)
    {
        var fx = new SceneObject("fx");
        // Builds one child system per row entry. With loops {true, false} and durations {1, 9} the
        // answer is -1, so the looping system outweighs the longer one; the empty arrays leave an
        // effect without systems.
        for (int i = 0; i < loops.Length; i++) System(fx, "ps" + i, loops[i], durations[i]);
        Assert.Equal(expected, EffectHelper.GetDuration(fx));
    }

    [Fact]
    public void PlaySwitchesOnTheSystemsThatAreOffAndPauseAndStopReachEveryOne()
    {
        var fx = new SceneObject("fx");
        var a = System(fx, "a", false, 1);
        var b = System(fx, "b", false, 1);
        // Switching b off by its own flag makes Play do two things: set the flag again and start
        // the system. If Play only started active systems, b.IsPlaying would fail.
        b.Object.Activate(false);
        Assert.False(EffectHelper.IsPlaying(fx));
        EffectHelper.Play(fx);
        Assert.True(b.Object.SelfActive);
        Assert.True(a.IsPlaying && b.IsPlaying);
        EffectHelper.Pause(fx);
        Assert.True(a.IsPaused && b.IsPaused);
        EffectHelper.Stop(fx);
        Assert.False(EffectHelper.IsPlaying(fx));
        EffectHelper.ScaleStartSize(fx, 2);
        Assert.Equal(2, a.StartSize);
    }

    // The result says whether the flag was set: a child of a switched-off parent is off in the tree, so switching
    // it on sets its own flag even though it stays hidden.
    [Fact]
    public void SetActiveSetsTheOwnFlagWhenTheTreeStateDiffers()
    {
        // Both objects end up switched off by their own flags. Turning the child on changes its
        // flag, so the result is true; turning the parent off changes nothing, so the result is
        // false.
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.Activate(false);
        parent.Activate(false);
        Assert.True(EffectHelper.SetActive(child, true));
        Assert.True(child.SelfActive);
        Assert.False(EffectHelper.SetActive(parent, false));
        Assert.Equal(3f, EffectHelper.GetMaxValue([1, 3, -2]));
    }

    /// <summary>
    /// Pausing works through the animator's speed: 0 holds it and 1 lets it run, with the animator
    /// found on a child of the effect.
    /// </summary>
    [Fact]
    public void AnimatorsInAnEffectPauseAndResume()
    {
        var fx = new SceneObject("fx");
        var ani = new SceneObject("ani", fx.Transform).Add<Animator>();
        EffectHelper.PauseAnimatorInFx(fx);
        Assert.Equal(0, ani.Speed);
        EffectHelper.ResumeAnimatorInFx(fx);
        Assert.Equal(1, ani.Speed);
    }

    /// <summary>
    /// Particle i stands at x = i, so a vertex's X tells which particle it came from.
    /// </summary>
    private static ParticleSystem.Particle[] Particles(int n) =>
        Enumerable.Range(0, n).Select(i => new ParticleSystem.Particle { position = new Vector3(i, 0, 0) }).ToArray();

    /// <summary>
    /// Gives a generator that has already built its first strip. The particles are in place and the
    /// fields are set before the step, because that step is when the mesh is made.
    /// </summary>
    private DynamicMeshGenerator Generator(int live, int showCount)
    {
        var ps = new SceneObject("ps").Add<ParticleSystem>();
        ps.SetParticles(Particles(live), live);
        var go = new SceneObject("strip");
        var gen = go.Add<DynamicMeshGenerator>();
        gen.m_particleSystem = ps;
        gen.m_showCount = showCount;
        m_host.Step(1);
        return gen;
    }

    // Ten live particles and a show count of 6: the six newest, last first, as a strip of alternating winding.
    [Fact]
    public void TheStripIsBuiltFromTheShownParticlesLastFirst()
    {
        var gen = Generator(10, 6);
        // X is the particle's index in the array, so the six vertices run from index 5 down to 0,
        // and indexes 6 to 9 are left out.
        Assert.Equal([5, 4, 3, 2, 1, 0], gen.m_mesh!.Vertices.Select(v => (int)v.X));
        // Six vertices give 6 - 2 = 4 triangles. Odd ones swap their first two corners, as in (2,
        // 1, 3) after (0, 1, 2), so that all four face the same way.
        Assert.Equal([0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5], gen.m_mesh.Triangles);
        Assert.Equal("mesh", gen.m_meshRoot!.Name);
        Assert.Null(gen.m_meshRoot.Transform.Parent);
    }

    // Fewer than three live particles leave the mesh empty; a show count below three still builds one triangle.
    [Theory]
    [InlineData(2, 6, 0, 0)]
    [InlineData(10, 2, 3, 3)]
    [InlineData(10, 0, 3, 3)]
    [InlineData(4, 6, 4, 6)]
    public void TooFewParticlesGiveAnEmptyMeshAndTooSmallAShowCountOneTriangle(int live, int showCount, int vertices, int indices)
    {
        // From three live particles up, the vertex count is the smaller of the live count and the
        // show count, the latter raised to at least 3. Indices are 3 × (vertices - 2): 4 live with
        // a show count of 6 give 4 vertices and 6 indices.
        var gen = Generator(live, showCount);
        Assert.Equal(vertices, gen.m_mesh!.Vertices.Length);
        Assert.Equal(indices, gen.m_mesh.Triangles.Length);
    }

    /// <summary>
    /// Bounds the interval from both sides: a fifth particle does not show after 3 × 0.05 = 0.15 s,
    /// but does after 0.4 s in all.
    /// </summary>
    [Fact]
    public void TheStripIsRebuiltOnlyEveryInterval()
    {
        var gen = Generator(4, 6);
        gen.m_particleSystem!.SetParticles(Particles(5), 5);
        m_host.Step(3, 0.05f);
        Assert.Equal(4, gen.m_mesh!.Vertices.Length);
        m_host.Step(5, 0.05f);
        Assert.Equal(5, gen.m_mesh.Vertices.Length);
        // The mesh root has no parent, so destroying the generator's object does not take it along
        // through the tree. The component has to destroy it itself.
        EngineObject.Destroy(gen.Object);
        m_host.Step();
        Assert.False(EngineObject.IsAlive(gen.m_meshRoot));
    }

    // 90 degrees a second: a quarter turn a second, the negative way about the forward axis.
    [Fact]
    public void RotateSelfTurnsAboutItsForwardAxis()
    {
        var go = new SceneObject("spinner");
        go.Add<RotateSelf>().m_rotateAngle = 90;
        // Ten steps of 0.1 s make one second, so the object has turned by 90 degrees and its right
        // axis points along -Y. The forward axis is checked as well, since a turn about another
        // axis would move it.
        m_host.Step(10, 0.1f);
        var right = Vector3.Transform(Vector3.UnitX, go.Transform.Rotation);
        Assert.True(Vector3.Distance(right, -Vector3.UnitY) < 1e-3f, $"right axis {right}");
        Assert.True(Vector3.Distance(go.Transform.Forward, Vector3.UnitZ) < 1e-4f);
    }

    /// <summary>
    /// The component is handed no camera, and the camera carries the MainCamera tag. It is turned
    /// by 90 degrees so that a billboard left at its starting rotation would fail.
    /// </summary>
    [Fact]
    public void FaceToCameraTakesTheCamerasFacingAfterTheUpdates()
    {
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Object.Tag = "MainCamera";
        cam.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var go = new SceneObject("billboard");
        go.Add<FaceToCamera>();
        m_host.Step();
        Assert.True(Vector3.Distance(go.Transform.Forward, cam.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The object is switched off while the component is added and its fields are set. Switching it
    /// on afterwards lets the component start with the camera and the distance already known.
    /// </summary>
    private FitToScreen Quad(Camera cam, float distance)
    {
        var parent = new SceneObject("backdrop root");
        var go = new SceneObject("quad", parent.Transform);
        go.Activate(false);
        var fit = go.Add<FitToScreen>();
        fit.m_camera = cam;
        fit.m_distance = distance;
        go.Activate(true);
        return fit;
    }

    // Field of view 60, aspect 2, 10 in front: (23.09…, 11.547…, 1), on layer 4, out of its parent.
    [Fact]
    public void APerspectiveQuadFillsTheView()
    {
        var cam = new SceneObject("camera").Add<Camera>();
        cam.FieldOfView = 60;
        cam.Aspect = 2;
        // The view's height at distance 10 is 2 × 10 × tan(30°) = 11.547, and the width is that
        // times the aspect of 2, 23.094.
        var fit = Quad(cam, 10);
        Assert.Equal(23.094f, fit.Transform.LocalScale.X, 2);
        Assert.Equal(11.547f, fit.Transform.LocalScale.Y, 2);
        Assert.Equal(1, fit.Transform.LocalScale.Z);
        Assert.Equal(new Vector3(0, 0, 10), fit.Transform.Position);
        Assert.Equal(FitToScreen.QuadLayer, fit.Object.Layer);
        Assert.Null(fit.Transform.Parent);
    }

    [Fact]
    public void AnOrthographicQuadTakesTheViewsSizeAndGoesWithItsCamera()
    {
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3;
        cam.Aspect = 1.5f;
        // Without perspective the distance does not enter the size: the height is twice the
        // orthographic size, 2 × 3 = 6, and the width is 6 × 1.5 = 9.
        var fit = Quad(cam, 5);
        Assert.Equal(new Vector3(9, 6, 1), fit.Transform.LocalScale);
        var quad = fit.Object;
        // The quad is not a child of the camera, so it goes only if the component notices that its
        // camera is gone.
        EngineObject.Destroy(cam.Object);
        m_host.Step(2);
        Assert.False(EngineObject.IsAlive(quad));
    }

    /// <summary>
    /// The target is turned as well as moved, which shows that rotation is not copied. Once the
    /// target is destroyed the follower switches itself off, drops the reference and stays at the
    /// last position.
    /// </summary>
    [Fact]
    public void AFollowerCopiesThePositionAndStopsWhenItsTargetGoes()
    {
        var target = new SceneObject("node");
        var follower = new SceneObject("fx").Add<FollowTarget>();
        follower.Init(target.Transform);
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.Rotation = Rotations.Euler(0, 45, 0);
        m_host.Step();
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
        EngineObject.Destroy(target);
        m_host.Step(2);
        Assert.False(follower.Enabled);
        Assert.Null(follower.m_target);
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);
    }
}
