/*
 * Checks two rendering helpers on a headless host: the set-up that turns a known water mesh into
 * reflective water, and the manager that sends a map camera's image through a contour pass. The
 * constructor points static hooks at test versions, and Dispose stops the host before resetting
 * the global state. The water tests build their meshes first and then add the set-up, whose result
 * can be read straight away. The map tests replace the blit and copy hooks with recorders, so they
 * assert on the calls made and not on pixels.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>A reflective water stand-in the water set-up adds by its name.</summary>
public sealed class WaterUnderTest : Behaviour
{
}

/// <summary>The water set-up of scenes with plain water meshes and the contour lines of map pictures.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GrabPassSceneAndCaptureMapTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public GrabPassSceneAndCaptureMapTests()
    {
        ShaderUtils.IsUseAB = () => false;
        // The set-up finds its component by this text, so it has to be the full type name,
        // namespace included.
        SceneWithGrabPassAddThis.WaterComponentName = typeof(WaterUnderTest).FullName!;
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// The mesh starts with a turned rotation, so a set-up that straightens it to identity can be
    /// told from one that leaves it alone.
    /// </summary>
    private static SceneObject Mesh(string name)
    {
        var go = new SceneObject(name);
        go.Add<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Rovask/Scene/Plain"), "plain");
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0);
        return go;
    }

    // The first name present wins; only the second is set straight; a scene with none is left alone.
    [Theory]
    [InlineData(new[] { "mesh_bsd_shui", "mesh_xuanjue_shui" }, "mesh_bsd_shui", false)]
    [InlineData(new[] { "mesh_xuanjue_shui", "mesh_jianyu_shui01" }, "mesh_xuanjue_shui", true)]
    [InlineData(new[] { "mesh_jianyu_shui01" }, "mesh_jianyu_shui01", false)]
    [InlineData(new[] { "lake" }, null, false)]
    public void TheFirstKnownWaterMeshBecomesReflectiveWater(string[] present, string? chosen, bool straightened)
    {
        // ToList makes the objects here; a lazy Select would create them only in the loop below,
        // after the set-up had already looked for them.
        var meshes = present.Select(Mesh).ToList();
        var setup = new SceneObject("setup").Add<SceneWithGrabPassAddThis>();
        Assert.Equal(chosen, setup.Water?.Name);
        foreach (var go in meshes)
        {
            bool isChosen = go.Name == chosen;
            Assert.Equal(isChosen ? SceneWithGrabPassAddThis.ReflectiveWaterShaderName : "Rovask/Scene/Plain", go.Get<MeshRenderer>()!.SharedMaterial!.Shader!.Name);
            Assert.Equal(isChosen, go.Get<WaterUnderTest>() != null);
            // In the second row mesh_xuanjue_shui must end at identity, while mesh_jianyu_shui01
            // was not chosen and must keep its turn.
            Assert.Equal(isChosen && straightened, go.Transform.Rotation == Quaternion.Identity);
        }
    }

    [Fact]
    public void AWaterMeshWithoutTheWaterComponentInTheBuildStillGetsTheMaterial()
    {
        // Replaces the name set by the constructor with one that matches no type, so the material
        // change is tested apart from adding the component.
        SceneWithGrabPassAddThis.WaterComponentName = "NoSuchWater";
        var go = Mesh("mesh_bsd_shui");
        new SceneObject("setup").Add<SceneWithGrabPassAddThis>();
        Assert.Equal(SceneWithGrabPassAddThis.ReflectiveWaterShaderName, go.Get<MeshRenderer>()!.SharedMaterial!.Shader!.Name);
        Assert.Null(go.Get<WaterUnderTest>());
    }

    [Fact]
    public void TheMapCameraDrawsItsImageThroughTheContourPassWithItsFourValues()
    {
        var blits = new List<(RenderTexture? Src, RenderTexture? Dst, Material Mat, int Pass)>();
        RenderUtils.Blit = (s, d, m, p) => blits.Add((s, d, m, p));
        var capture = new SceneObject("map camera");
        var cam = capture.Add<Camera>();
        var manager = capture.Add<CaptureMapPostProcessManager>();
        // Only the height step is set here; the 100, 600 and 2 expected below are the manager's
        // own values.
        manager.m_ContourHeightStep = 45;
        m_host.Step();
        Assert.Same(cam, manager.masterCamera);
        // Drops whatever the frame step recorded, so that Assert.Single below sees only the direct
        // OnRenderImage call.
        blits.Clear();
        manager.OnPreCull();
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
        var source = new RenderTexture(64, 64, 0);
        var target = new RenderTexture(64, 64, 0);
        manager.OnRenderImage(source, target);
        var (src, dst, mat, pass) = Assert.Single(blits);
        Assert.Equal((source, target, 0, CaptureMapPostProcessManager.CaptureMapShaderName), (src, dst, pass, mat.Shader!.Name));
        Assert.Equal((100f, 600f, 45f, 2f), (mat.GetFloat("_ContourStartHeight"), mat.GetFloat("_ContourEndHeight"), mat.GetFloat("_ContourHeightStep"), mat.GetFloat("_ContourHeightRadius")));
    }

    // The camera runs the two steps itself: before its cull it is set to draw its depth, and its finished image (a
    // texture of its size with depth) goes through the contour pass into its target; switched off, it stops.
    [Fact]
    public void TheCameraRunsTheCaptureStepsAtEachRenderUntilTheManagerIsSwitchedOff()
    {
        var blits = new List<(RenderTexture? Src, RenderTexture? Dst, Material Mat, int Pass)>();
        RenderUtils.Blit = (s, d, m, p) => blits.Add((s, d, m, p));
        var capture = new SceneObject("map camera");
        var cam = capture.Add<Camera>();
        var target = new RenderTexture(96, 48, 24);
        // The unequal sides and the depth of 24 let the check below show that the source image
        // takes its size and depth from this target.
        cam.TargetTexture = target;
        var manager = capture.Add<CaptureMapPostProcessManager>();
        m_host.Step(2);
        Assert.True(cam.HasImageHandlers, "no handlers");
        Assert.NotEmpty(blits);
        Assert.Equal(DepthTextureMode.Depth, cam.DepthTextureMode);
        var (src, dst, mat, pass) = blits[^1];
        Assert.Equal((96, 48, 24, target, 0, CaptureMapPostProcessManager.CaptureMapShaderName), (src!.Width, src.Height, src.Depth, dst, pass, mat.Shader!.Name));
        // Once the frame is over, the temporary source image must no longer be on loan.
        Assert.False(src.IsRented);
        // The count is the baseline: two frames while disabled must add nothing, and one frame
        // after enabling must add exactly one blit.
        int seen = blits.Count;
        manager.Enabled = false;
        m_host.Step(2);
        Assert.Equal(seen, blits.Count);
        manager.Enabled = true;
        m_host.Step();
        Assert.Equal(seen + 1, blits.Count);
    }

    /// <summary>
    /// With no Camera on the object, OnPreCull must not throw, and OnRenderImage must make one
    /// plain copy, passing the null target on, and no blit.
    /// </summary>
    [Fact]
    public void WithoutItsCameraTheMapImagePassesThroughUnchanged()
    {
        var copies = new List<(RenderTexture?, RenderTexture?)>();
        int blits = 0;
        RenderUtils.Blit = (_, _, _, _) => blits++;
        CaptureMapPostProcessManager.CopyImage = (s, d) => copies.Add((s, d));
        var manager = new SceneObject("no camera").Add<CaptureMapPostProcessManager>();
        m_host.Step();
        manager.OnPreCull();
        var source = new RenderTexture(8, 8, 0);
        manager.OnRenderImage(source, null);
        Assert.Equal((0, (source, (RenderTexture?)null)), (blits, Assert.Single(copies)));
    }
}
