/*
 * Checks planar water by rendering small scenes through a headless host and looking at which
 * renderers each water texture has drawn. The constructor sets up a main camera with one box above
 * the water level and one below, and Lake or a pond adds the surface with its component. Stepping
 * the host renders the main camera, which makes the water create its auxiliary cameras and
 * textures and render into them. Further tests call the mirror matrix, the oblique projection and
 * the wave offset directly with known numbers. Shader keywords and the culling flag are global, so
 * global state is reset after each test.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Tests.Render;

/// <summary>
/// The render-texture water: what its refraction and reflection cameras draw (cut at the water plane), the modes
/// its material allows with their keywords, the texture sizes, the mirror and the oblique near plane, and the waves.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WaterTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Camera m_main;
    /// <summary>
    /// The tree stands above the water level and the stone below it, so seeing one or the other in
    /// a texture tells which side of the plane was drawn.
    /// </summary>
    private readonly MeshRenderer m_tree, m_stone;

    public WaterTests()
    {
        m_main = new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Camera>();
        m_main.Transform.Position = new Vector3(0, 10, -20);
        // Aims at the water surface midway between the tree at y = 3 and the stone at y = -3, so
        // both are in the main camera's view.
        m_main.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 5) - m_main.Transform.Position);
        m_tree = Box("tree", new Vector3(0, 3, 5));
        m_stone = Box("stone", new Vector3(0, -3, 5));
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static MeshRenderer Box(string name, Vector3 at)
    {
        var r = new SceneObject(name).Add<MeshRenderer>();
        // A box of side 1 around its position: the tree spans y 2.5 to 3.5 and the stone -3.5 to
        // -2.5. Neither crosses the plane at y = 0, so each is clearly on one side.
        r.SharedMesh = Mesh.Box(Vector3.One);
        r.SharedMaterial = new Material(Shaders.ByName("Scene/Lit"));
        r.Transform.Position = at;
        return r;
    }

    // A lake at the origin whose forward axis points down into the water.
    private static T Lake<T>(string? tag) where T : Behaviour, new()
    {
        // Layer 4 is the water layer, which the auxiliary cameras leave out.
        var o = new SceneObject("lake") { Layer = 4 };
        o.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var r = o.Add<MeshRenderer>();
        r.SharedMesh = Mesh.Plane(40);
        var m = new Material(Shaders.ByName("Rovask/Water/RenderTextureWater"));
        // With null no tag is set at all, which is a different case from a tag with an unknown
        // value.
        if (tag != null) m.SetOverrideTag("WATERMODE", tag);
        m.SetVector(WaterWaves.WaveSpeed, new Vector4(9, 4.5f, -8, -3.5f));
        m.SetFloat(WaterWaves.WaveScale, 0.063f);
        r.SharedMaterial = m;
        // The component comes last, when the renderer and its material are already there for it to
        // use.
        return o.Add<T>();
    }

    private static bool On(string keyword) => Shaders.IsKeywordEnabled(keyword);

    [Fact]
    public void AWaterTaggedBothRendersWhatLiesBelowAndTheMirrorOfWhatLiesAbove()
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        // Mirroring turns the winding of triangles around, so culling is inverted during the
        // reflection render. The value is kept here to check that it is put back for whatever
        // renders next.
        bool culling = Camera.InvertCulling;
        m_host.Step();
        var refraction = water.m_refractTexture!;
        var reflection = water.m_reflectTexture!;
        // The instance id in the names keeps the textures of several waters apart.
        Assert.Equal("__RefractionGrabTex" + water.InstanceId, refraction.Name);
        Assert.Equal("__ReflectionGrabTex" + water.InstanceId, reflection.Name);
        Assert.Equal((256, 256, 16), (refraction.Width, refraction.Height, refraction.Depth));
        Assert.Equal(1, refraction.RenderCount);
        Assert.Equal(1, reflection.RenderCount);
        Assert.Contains(m_stone, refraction.Draws);
        Assert.DoesNotContain(m_tree, refraction.Draws);
        Assert.Contains(m_tree, reflection.Draws);
        Assert.DoesNotContain(m_stone, reflection.Draws);
        // The water layer is left out of both.
        Assert.DoesNotContain(refraction.Draws, r => r.Object.Name == "lake");
        Assert.DoesNotContain(reflection.Draws, r => r.Object.Name == "lake");
        var material = water.Object.Get<Renderer>()!.SharedMaterial!;
        // The textures reach the shader through the water's shared material, so that material has
        // to hold the same instances that were rendered.
        Assert.Same(refraction, material.GetRenderTexture(RenderTextureWaterScript.RefractionTex));
        Assert.Same(reflection, material.GetRenderTexture(RenderTextureWaterScript.ReflectionTex));
        // Keywords are global. Exactly one of the four may be on, or the shader would have two
        // modes to choose from.
        Assert.Equal((false, false, false, true), (On("WATER_SIMPLE"), On("WATER_REFRACTIVE"), On("WATER_REFLECTIVE"), On("WATER_BOTH")));
        Assert.Equal(culling, Camera.InvertCulling);
        // The flag is up while a water renders its textures; left up, it would keep later renders
        // from starting.
        Assert.False(RenderTextureWaterScript.s_InsideWater);
        Assert.Single(water.m_refractCameras);
        Assert.Single(water.m_reflectCameras);
        // The auxiliary camera is kept disabled, so the host does not render it as a camera of its
        // own; the water renders it when needed.
        Assert.False(water.m_reflectCameras[m_main].Enabled);
        Assert.Equal("Reflection Camera id " + water.InstanceId + " for " + m_main.InstanceId, water.m_reflectCameras[m_main].Object.Name);
    }

    // A 4 × 4 pond at the origin, level: the textures are read only where it shows on the main camera's screen, so
    // what shows (or is mirrored) beside it is not drawn.
    [Theory]
    [InlineData(0f, -1f, 0f, true, false)]
    [InlineData(8f, -1f, 0f, false, false)]
    [InlineData(0f, 1f, 2f, false, true)]
    [InlineData(8f, 1f, 2f, false, false)]
    public void APondsCamerasDrawOnlyWhatShowsOnThePond(float x, float y, float z, bool refracted, bool reflected)
    {
        var pond = new SceneObject("pond") { Layer = 4 };
        pond.Transform.Rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var r = pond.Add<MeshRenderer>();
        // The box is thin along its local Z, which the rotation points downwards, so the pond lies
        // level and reaches 2 units from the origin in X and Z.
        r.SharedMesh = Mesh.Box(new Vector3(4, 4, 0.01f));
        var m = new Material(Shaders.ByName("Rovask/Water/RenderTextureWater"));
        m.SetOverrideTag("WATERMODE", "Both");
        r.SharedMaterial = m;
        var water = pond.Add<RenderTextureWaterScript>();
        // The sight line from the camera at (0, 10, -20) decides. A thing at (0, 1, 2) is mirrored
        // to (0, -1, 2), and the line to it meets y = 0 at the origin, on the pond. With x = 8 the
        // line crosses at x of about 7.3, well beside it.
        var thing = Box("thing", new Vector3(x, y, z));
        Assert.True(Frustum.Of(m_main).Intersects(thing.Bounds)); // in the main camera's view all the same
        m_host.Step();
        Assert.Equal(refracted, water.m_refractTexture!.Draws.Contains(thing));
        Assert.Equal(reflected, water.m_reflectTexture!.Draws.Contains(thing));
    }

    /// <summary>
    /// One frame and then three more make four renders into the same texture, with the same camera.
    /// </summary>
    [Fact]
    public void LaterRendersMakeNoNewTexturesOrCameras()
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        m_host.Step();
        var (refraction, camera) = (water.m_refractTexture, water.m_reflectCameras[m_main]);
        m_host.Step(3);
        Assert.Same(refraction, water.m_refractTexture);
        Assert.Same(camera, water.m_reflectCameras[m_main]);
        Assert.Equal(4, refraction!.RenderCount);
    }

    // A camera whose clear went into its store-action buffer (post-processing on) clears nothing itself; its
    // water cameras, which run no such buffer, must still clear their own targets, or the lake turns dark.
    [Theory]
    [InlineData(true, CameraClear.Solid)]
    [InlineData(false, CameraClear.Sky)]
    public void TheWaterCamerasClearTheirTargetsWhenTheMainCameraClearsThroughItsBuffer(bool storeActions, CameraClear expected)
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        m_main.Background = new Color(0.2f, 0.4f, 0.8f, 1);
        // Moves the main camera's clear into its buffer, which leaves its own clear mode at
        // Nothing. Copying that mode to the auxiliary cameras would leave old pixels in their
        // targets, so they get a solid clear instead.
        if (storeActions) CameraSetup.LoadStoreActionSetup(m_main, new Color(0.5f, 0.5f, 0.5f, 1));
        m_host.Step(2);
        foreach (var aux in new[] { water.m_refractCameras[m_main], water.m_reflectCameras[m_main] })
        {
            Assert.Equal(expected, aux.Clear);
            // Compared with the background the main camera has now, not with the colour set above,
            // so the check follows whatever the setup did to it.
            Assert.Equal(m_main.Background, aux.Background);
        }
        Assert.Equal(storeActions ? CameraClear.Nothing : CameraClear.Sky, m_main.Clear);
    }

    /// <summary>
    /// Cameras are kept per viewing camera, textures per water. Both views render into the one
    /// reflection texture, so its count is 2 after a single frame.
    /// </summary>
    [Fact]
    public void TwoCamerasHaveTwoPairsOfAuxiliaryCamerasButOnePairOfTextures()
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        var second = new SceneObject("second").Add<Camera>();
        second.Transform.Position = new Vector3(5, 8, -15);
        second.Transform.Rotation = Rotations.LookRotation(-second.Transform.Position);
        m_host.Step();
        Assert.Equal(2, water.m_refractCameras.Count);
        Assert.Equal(2, water.m_reflectCameras.Count);
        Assert.Equal(2, water.m_reflectTexture!.RenderCount);
    }

    // Mode = the lower of the material's tag and the asked mode; the keywords follow it.
    [Theory]
    [InlineData("Both", RenderTextureWaterScript.WaterMode.Both, true, true, "WATER_BOTH")]
    [InlineData("Reflective", RenderTextureWaterScript.WaterMode.Both, true, true, "WATER_REFLECTIVE")]
    [InlineData("Refractive", RenderTextureWaterScript.WaterMode.Both, true, false, "WATER_REFRACTIVE")]
    [InlineData("Simple", RenderTextureWaterScript.WaterMode.Both, false, false, "WATER_SIMPLE")]
    [InlineData(null, RenderTextureWaterScript.WaterMode.Both, false, false, "WATER_SIMPLE")]
    [InlineData("Shiny", RenderTextureWaterScript.WaterMode.Both, false, false, "WATER_SIMPLE")]
    [InlineData("Both", RenderTextureWaterScript.WaterMode.Refractive, true, false, "WATER_REFRACTIVE")]
    public void TheTagAndTheAskedModePickTheCamerasAndTheKeyword(string? tag, RenderTextureWaterScript.WaterMode asked, bool refracts, bool reflects, string keyword)
    {
        // The modes rise from Simple through Refractive and Reflective to Both. A missing or
        // unknown tag counts as Simple, and Reflective makes a refraction texture too, so a tag of
        // Both asked for as Refractive ends at Refractive.
        var water = Lake<RenderTextureWaterScript>(tag);
        water.waterMode = asked;
        // Switched on beforehand to show that the water turns off the keywords of other modes as
        // well as turning on its own.
        Shaders.EnableKeyword("WATER_BOTH");
        m_host.Step();
        Assert.Equal(refracts, water.m_refractCameras.Count == 1);
        Assert.Equal(reflects, water.m_reflectCameras.Count == 1);
        Assert.Equal(refracts, water.m_refractTexture != null);
        Assert.Equal(reflects, water.m_reflectTexture != null);
        foreach (var k in new[] { "WATER_SIMPLE", "WATER_REFRACTIVE", "WATER_REFLECTIVE", "WATER_BOTH" })
            Assert.Equal(k == keyword, On(k));
    }

    /// <summary>
    /// The size in use is remembered for each texture and compared on a later render; a difference
    /// replaces the texture. The check on the remembered sizes shows that they were updated,
    /// without which the textures would be made again each time.
    /// </summary>
    [Fact]
    public void TheTwoComponentsDifferInTheirTextureSizeAndANewSizeRemakesBothTextures()
    {
        Assert.Equal(256, new SceneObject("a").Add<RenderTextureWaterScript>().textureSize);
        Assert.Equal(1024, new SceneObject("b").Add<ReflectiveWaterScript>().textureSize);
        var water = Lake<RenderTextureWaterScript>("Both");
        m_host.Step();
        var (refraction, reflection) = (water.m_refractTexture!, water.m_reflectTexture!);
        water.textureSize = 512;
        m_host.Step();
        Assert.NotSame(refraction, water.m_refractTexture);
        Assert.NotSame(reflection, water.m_reflectTexture);
        Assert.Equal(512, water.m_refractTexture!.Width);
        Assert.Equal(512, water.m_reflectTexture!.Height);
        Assert.Equal((512, 512), (water.m_oldRefractTextureSize, water.m_oldReflectTextureSize));
    }

    /// <summary>
    /// With the normal flipped the upper side counts as below the water, so the two boxes swap
    /// textures: the tree is refracted and the stone reflected. The camera moves below the surface
    /// to stay on the plane's front side.
    /// </summary>
    [Fact]
    public void AFlippedNormalTurnsThePlanesAround()
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        water.flipNormal = RenderTextureWaterScript.FlipNormalMode.Yes;
        // The camera below the flipped plane's front, looking up through it.
        m_main.Transform.Position = new Vector3(0, -10, -20);
        m_main.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 5) - m_main.Transform.Position);
        m_host.Step();
        Assert.Contains(m_tree, water.m_refractTexture!.Draws);
        Assert.DoesNotContain(m_stone, water.m_refractTexture.Draws);
        Assert.Contains(m_stone, water.m_reflectTexture!.Draws);
    }

    [Fact]
    public void SwitchingOffDestroysTheTexturesAndTheCameras()
    {
        var water = Lake<ReflectiveWaterScript>("Both");
        m_host.Step();
        // Camera and texture are held in locals, because switching off empties the dictionaries
        // and clears the fields that lead to them.
        var camera = water.m_reflectCameras[m_main];
        var texture = water.m_reflectTexture;
        water.Enabled = false;
        m_host.Step();
        Assert.Null(water.m_refractTexture);
        Assert.Null(water.m_reflectTexture);
        Assert.Empty(water.m_refractCameras);
        Assert.False(EngineObject.IsAlive(camera));
        Assert.False(EngineObject.IsAlive(texture));
        // A destroyed texture can still be asked for its width; being dead is a state of the
        // object, not a null reference.
        Assert.Equal(1024, texture!.Width);
    }

    /// <summary>
    /// Waters that see each other could set off each other's renders without end. The static flag
    /// stops this: while one water renders, another that comes into view starts nothing.
    /// </summary>
    [Fact]
    public void AnAuxiliaryRenderDoesNotStartAnotherWatersRenders()
    {
        var water = Lake<RenderTextureWaterScript>("Both");
        // A second lake in view of the first one's cameras, on another layer so they see it.
        var other = Lake<RenderTextureWaterScript>("Both");
        // On layer 4 the first lake's cameras would leave this one out and the guard would not be
        // put to the test.
        other.Object.Layer = 0;
        other.Transform.Position = new Vector3(0, -1, 8);
        m_host.Step();
        // The second lake renders for the main camera only: the first lake's cameras saw it while the flag was set.
        Assert.Single(other.m_refractCameras);
        Assert.True(other.m_refractCameras.ContainsKey(m_main));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 3f, 0f, 0f, -3f, 0f)]
    [InlineData(0f, 1f, 0f, -2f, 5f, 1f, 7f, 5f, 3f, 7f)]
    [InlineData(1f, 0f, 0f, 0f, 2f, 4f, -1f, -2f, 4f, -1f)]
    public void TheReflectionMatrixMirrorsPointsInThePlane(float a, float b, float c, float d, float x, float y, float z, float ex, float ey, float ez)
    {
        // The plane is given as a unit normal (a, b, c) and an offset d, and a point moves by
        // twice its signed distance along the normal. For (0, 1, 0, -2) a point at y = 1 has
        // distance 1 - 2 = -1 and lands at 1 + 2 = 3.
        var m = RenderTextureWaterScript.CalculateReflectionMatrix(new Vector4(a, b, c, d));
        var mirrored = Vector3.Transform(new Vector3(x, y, z), m);
        Assert.Equal(ex, mirrored.X, 4);
        Assert.Equal(ey, mirrored.Y, 4);
        Assert.Equal(ez, mirrored.Z, 4);
        // Twice mirrored is where it started.
        Assert.Equal(new Vector3(x, y, z), Vector3.Transform(mirrored, m));
    }

    /// <summary>
    /// Points on the clip plane must come out at depth 0, the near end of the range. The points go
    /// through the projection alone, so plane and points are in the camera's own space.
    /// </summary>
    [Fact]
    public void TheObliqueNearPlaneLiesOnTheClipPlane()
    {
        // With a unit normal n and an offset of -2, the plane holds the points whose dot product
        // with n is 2, so n * 2 lies on it.
        var plane = new Vector4(Vector3.Normalize(new Vector3(0, 1, 0.3f)), -2);
        var proj = m_main.ObliqueProjection(plane);
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        foreach (var along in new[] { new Vector3(1, 0, 0), new Vector3(-3, 0, 0), new Vector3(0, -0.3f, 1) })
        {
            // Removing the part along n from the direction leaves a vector within the plane. Going
            // 4 units along it from n * 2 therefore stays on the plane.
            var onPlane = n * 2 + Vector3.Normalize(along - Vector3.Dot(along, n) * n) * 4;
            var clip = Vector4.Transform(new Vector4(onPlane, 1), proj);
            Assert.Equal(0f, clip.Z / clip.W, 3);
        }
        // What lies on the plane's positive side keeps a depth within 0..1.
        var inside = Vector4.Transform(new Vector4(n * 6 + new Vector3(0, 0, 10), 1), proj);
        // The point's dot product with n is 6 + 10 × 0.287, about 8.9, so it is well past the 2 at
        // which the plane lies.
        Assert.InRange(inside.Z / inside.W, 0f, 1f);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(7.25)]
    [InlineData(3600.0 * 24 * 365)]
    [InlineData(-123.5)]
    public void TheWaveOffsetStaysWithinZeroAndOne(double seconds)
    {
        // The times cover zero, a whole year, for which a float would be too coarse, and a
        // negative time. A negative product has to wrap upwards, so that -3.5 becomes 0.5 and not
        // -0.5.
        var o = WaterWaves.Offset(new Vector4(9, 4.5f, -8, -3.5f), 0.063f, seconds);
        // 0.99999994 is the largest float below 1, so the upper bound shuts out 1 itself.
        foreach (var v in new[] { o.X, o.Y, o.Z, o.W }) Assert.InRange(v, 0f, 0.99999994f);
    }

    /// <summary>
    /// One call covers four components: a fraction that rounds up to 1, a speed that is not a
    /// number, an infinite one and a zero speed. All four must come out as 0, so that no invalid
    /// value reaches the material.
    /// </summary>
    [Fact]
    public void AFractionJustBelowOneWrapsToZeroAndABrokenSpeedToZero()
    {
        // 19.9999999994 s at speed 1 is a fraction of 0.99999999997, which a float rounds up to 1.
        var o = WaterWaves.Offset(new Vector4(1, float.NaN, float.PositiveInfinity, 0), 1, 19.9999999994);
        Assert.Equal(Vector4.Zero, o);
        Assert.True(o.X < 1f);
    }

    [Fact]
    public void EveryWaterComponentMovesItsWavesEachFrame()
    {
        // The factories let three unrelated component types go through the same check, each on a
        // new object with a new material, so one cannot pass on the offset written by another.
        foreach (var make in new Func<SceneObject, Behaviour>[] { o => o.Add<WaterBasicScript>(), o => o.Add<SmallWaterScript>(), o => o.Add<RenderTextureWaterScript>() })
        {
            var o = new SceneObject("water");
            var r = o.Add<MeshRenderer>();
            r.SharedMesh = Mesh.Plane(4);
            r.SharedMaterial = new Material(Shaders.ByName("Rovask/Water/Basic"));
            r.SharedMaterial.SetVector(WaterWaves.WaveSpeed, new Vector4(1, 2, 3, 4));
            r.SharedMaterial.SetFloat(WaterWaves.WaveScale, 1);
            // Added once the wave speed and scale are on the material, since the component takes
            // them from there.
            make(o);
            m_host.Step(31);
            // Worked out from the elapsed time after the last step, so the offset on the material
            // must belong to that very frame. Time runs on across the three rounds, which is why
            // the value is computed anew in each.
            var expected = WaterWaves.Offset(new Vector4(1, 2, 3, 4), 1, GameTime.Elapsed);
            Assert.Equal(expected, r.SharedMaterial.GetVector(WaterWaves.WaveOffset));
            // Keeps the check from passing when time stands still and both sides are zero.
            Assert.NotEqual(Vector4.Zero, expected);
        }
    }
}
