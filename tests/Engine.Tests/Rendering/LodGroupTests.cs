/*
 * Builds one model with a fine and a coarse renderer under a level-of-detail group, and a 60°
 * camera, then checks which renderers that camera sees. Each visibility test moves or changes the
 * group, steps the host, and only then asks IsVisibleTo. The bias is static to callers but belongs
 * to the current host.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class LodGroupTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_camera;
    private readonly LodGroup m_group;
    private readonly MeshRenderer m_fine, m_coarse;

    public LodGroupTests()
    {
        m_camera = new SceneObject("cam").Add<Camera>();
        m_camera.FieldOfView = 60;
        var model = new SceneObject("model");
        m_group = model.Add<LodGroup>();
        m_group.Size = 2;
        m_fine = Part(model, "lod0");
        m_coarse = Part(model, "lod1");
        // Heights fall from level to level: fine is drawn from a share of 0.5 up, coarse from 0.1
        // up to 0.5, and nothing below 0.1.
        m_group.SetLods([new LodLevel(0.5f, [m_fine]), new LodLevel(0.1f, [m_coarse])]);
    }

    public void Dispose() => m_host.Dispose();

    private static MeshRenderer Part(SceneObject model, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(model.Transform, false);
        var r = o.Add<MeshRenderer>();
        r.SharedMesh = Mesh.Box(Vector3.One);
        return r;
    }

    // The model of size 2 at a distance: its screen share is 2 / (2 d tan 30°) = 1.732 / d.
    [Theory]
    [InlineData(2f, 1f, true, false)]     // 0.87: the fine level
    [InlineData(6f, 1f, false, true)]     // 0.29: the coarse level
    [InlineData(6f, 2f, true, false)]     // the bias doubles it to 0.58
    [InlineData(30f, 1f, false, false)]   // 0.058: too small for either
    [InlineData(30f, 0.5f, false, false)]
    public void TheScreenHeightTimesTheBiasPicksTheLevelDrawn(float distance, float bias, bool fine, bool coarse)
    {
        LodGroup.LodBias = bias;
        m_group.Transform.Position = new Vector3(0, 0, distance);
        m_host.Step();
        Assert.Equal((fine, coarse), (m_fine.IsVisibleTo(m_camera), m_coarse.IsVisibleTo(m_camera)));
    }

    [Fact]
    public void AForcedLevelHoldsAtAnyDistanceAndADisabledGroupDrawsAll()
    {
        // At distance 2 the share is 0.87, which would pick the fine level, so seeing the coarse
        // one shows that the forced level wins.
        m_group.Transform.Position = new Vector3(0, 0, 2);
        m_group.ForceLevel(1);
        m_host.Step();
        Assert.Equal((false, true), (m_fine.IsVisibleTo(m_camera), m_coarse.IsVisibleTo(m_camera)));
        // Level 1 is still forced here, yet disabling the group lifts its culling from both
        // renderers.
        m_group.Enabled = false;
        m_host.Step();
        Assert.Equal((true, true), (m_fine.IsVisibleTo(m_camera), m_coarse.IsVisibleTo(m_camera)));
    }

    [Fact]
    public void EachHostKeepsItsOwnBias()
    {
        LodGroup.LodBias = 3;
        // The inner host becomes current and starts at a bias of 1; disposing it makes the outer
        // host current again, with its 3 intact.
        using (var other = new HeadlessHost())
            Assert.Equal(1, LodGroup.LodBias);
        Assert.Equal(3, LodGroup.LodBias);
    }
}
