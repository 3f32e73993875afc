using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A camera rendered into a texture from a renderer's will-render call culls for and draws only the part of its
/// view where that renderer lies on the seeing camera's screen, when both share the lens.
/// </summary>
public sealed class DrawRegionTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static MeshRenderer Box(string name, Vector3 at, Vector3 size)
    {
        var r = new SceneObject(name).Add<MeshRenderer>();
        r.SharedMesh = Mesh.Box(size);
        r.Transform.Position = at;
        return r;
    }

    private static Camera Eye(string name, float fov)
    {
        var cam = new SceneObject(name).Add<Camera>();
        cam.FieldOfView = fov;
        cam.Aspect = 16f / 9;
        return cam;
    }

    // The seeing camera at the origin looks down +z; the reader is a 2 × 2 card at (x, 0, z).
    [Theory]
    [InlineData(60f, 0f, 10f, true)]
    [InlineData(60f, 6f, 10f, true)]
    [InlineData(75f, 0f, 10f, false)] // another lens maps the view to other pixels
    [InlineData(60f, 0f, 0.5f, false)] // the card reaches behind the camera
    [InlineData(60f, 0f, 0.9f, false)] // close enough to fill the view
    public void TheRegionIsTheReadersOutlineWhenTheLensIsShared(float fov, float x, float z, bool narrowed)
    {
        var seer = Eye("seer", 60);
        var cam = Eye("aux", fov);
        cam.TargetTexture = new RenderTexture(64, 64);
        var reader = Box("reader", new Vector3(x, 0, z), new Vector3(2, 2, 0.1f));
        Assert.Equal(narrowed, RenderWorld.NarrowTo(cam, reader, seer));
        if (!narrowed)
        {
            Assert.Null(cam.m_drawRegion);
            return;
        }
        var region = cam.m_drawRegion!.Value;
        var centre = Vector4.Transform(new Vector4(reader.Transform.Position, 1), seer.WorldToCamera * seer.Projection);
        var c = new Vector2(centre.X, centre.Y) / centre.W;
        Assert.InRange(c.X, region.X, region.Z);
        Assert.InRange(c.Y, region.Y, region.W);
        Assert.True(region.Z - region.X < 1f && region.W - region.Y < 1f);
    }

    [Fact]
    public void AnAuxiliaryRenderLeavesOutWhatLiesBesideTheReaderAndForgetsTheRegionAfter()
    {
        var seer = Eye("seer", 60);
        var aux = Eye("aux", 60);
        aux.Enabled = false;
        aux.TargetTexture = new RenderTexture(64, 64);
        var reader = Box("reader", new Vector3(0, 0, 10), new Vector3(2, 2, 0.1f));
        var behind = Box("behind", new Vector3(0, 0, 20), Vector3.One);
        var beside = Box("beside", new Vector3(8, 0, 20), Vector3.One);
        reader.WillRender += c => { if (c == seer) aux.Render(); };
        m_host.Step();
        Assert.Contains(behind, aux.TargetTexture.Draws);
        Assert.DoesNotContain(beside, aux.TargetTexture.Draws);
        Assert.Contains(beside, seer.VisibleRenderers);
        Assert.Null(aux.m_drawRegion);
        // Rendered on its own, the same camera sees its whole view.
        aux.Render();
        Assert.Contains(beside, aux.TargetTexture.Draws);
    }
}
