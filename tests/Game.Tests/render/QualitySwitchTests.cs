/*
 * Exercises the static quality switches of UpdateQualitySettings, the texture formats and blur of
 * RenderUtils, and two components that steer quality at run time. A switch writes to the engine's
 * QualitySettings or to shader globals and keywords, and several also send an event; the tests
 * compare the engine state, the matching getter and the recorded events. All of that state is
 * static, so tests set a known value before the call they check, and Dispose resets everything
 * through GlobalState.ResetAll.
 */
using Engine;
using Game.Core;
using Game.Render;
using static Game.Render.UpdateQualitySettings;

namespace Game.Tests.Render;

[Collection(GlobalStateCollection.Name)]
public sealed class QualitySwitchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Only the two event kinds registered below are recorded, so m_events[^1] is the latest of
    /// those two and not the latest event of any kind.
    /// </summary>
    private readonly List<(EventDef Id, object[]? Args)> m_events = new();

    public QualitySwitchTests()
    {
        // Listeners are static; without this, ones from earlier tests would stay registered beside
        // those added here.
        EventMgr.ResetForTests();
        foreach (var id in new[] { EventDef.EVENT_POSTPROCESS_ENABLE, EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE })
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => m_events.Add((captured, args)));
        }
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    // The shadow table: odd values hard, even soft (no shadow keeps the soft keyword on), resolution by pairs.
    [Theory]
    [InlineData(ShadowQuality.NO_SHADOW, ShadowMode.Disable, ShadowResolution.Low, true)]
    [InlineData(ShadowQuality.LOW_HARD, ShadowMode.HardOnly, ShadowResolution.Low, false)]
    [InlineData(ShadowQuality.LOW_SOFT, ShadowMode.All, ShadowResolution.Low, true)]
    [InlineData(ShadowQuality.MEDIUM_HARD, ShadowMode.HardOnly, ShadowResolution.Medium, false)]
    [InlineData(ShadowQuality.HIGH_SOFT, ShadowMode.All, ShadowResolution.High, true)]
    [InlineData(ShadowQuality.VERY_HIGH_HARD, ShadowMode.HardOnly, ShadowResolution.VeryHigh, false)]
    public void TheShadowQualitySetsTheEngineAndTheSoftKeyword(ShadowQuality q, ShadowMode mode, ShadowResolution resolution, bool soft)
    {
        SetShadowQuality(q);
        // Compares the engine's mode and resolution, the keyword and the getter together.
        // MEDIUM_HARD, for example, gives HardOnly, Medium, keyword off, and reads back as
        // MEDIUM_HARD.
        Assert.Equal((mode, resolution, soft, q), (QualitySettings.Shadows, QualitySettings.ShadowResolution, Shaders.IsKeywordEnabled(s_ShadowSoftKeyword), GetShadowQuality()));
    }

    [Fact]
    public void AShadowQualityOutsideTheListChangesNothing()
    {
        // Sets a known quality first, so that an ignored call can be told from one that falls back
        // to a default.
        SetShadowQuality(ShadowQuality.LOW_HARD);
        SetShadowQuality((ShadowQuality)9);
        Assert.Equal((ShadowQuality.LOW_HARD, ShadowMode.HardOnly), (GetShadowQuality(), QualitySettings.Shadows));
    }

    [Fact]
    public void OnlyTheTopShaderLevelAllowsGrabbingAndForbidsMemorylessTargets()
    {
        SetShaderGlobalMaximumLOD(ShaderLOD_Enum.VeryHigh);
        Assert.Equal(600, Shaders.GlobalMaximumLod);
        Assert.True(GetIfForceMemroylessNone() && GetAllowGrabScreen());
        Assert.Equal(MemorylessMode.None, GetMemorylessModeForRT());
        // One change of shader level sends the screen-scale update exactly once.
        Assert.Equal(1, m_events.Count(e => e.Id == EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE));
        SetShaderGlobalMaximumLOD(ShaderLOD_Enum.High);
        // The assertion on the combined value demands that both answers are false.
        Assert.False(GetIfForceMemroylessNone() || GetAllowGrabScreen());
        Assert.Equal(MemorylessMode.Depth | MemorylessMode.MSAA, GetMemorylessModeForRT());
        // Written straight to the engine, past the setter, with a number between the named levels.
        // The getter has to work from the engine's value, and it reports 450 as Low.
        Shaders.GlobalMaximumLod = 450;
        Assert.Equal(ShaderLOD_Enum.Low, GetShaderGlobalMaximumLOD());
    }

    [Theory]
    [InlineData(MSAA_Quality.No, 1, MSAA_Quality.No)]
    [InlineData(MSAA_Quality.Low, 2, MSAA_Quality.Low)]
    [InlineData(MSAA_Quality.VeryHigh, 8, MSAA_Quality.VeryHigh)]
    [InlineData((MSAA_Quality)7, 4, MSAA_Quality.High)]
    public void TheMsaaQualityGivesTheSampleCountAndAlwaysTells(MSAA_Quality q, int samples, MSAA_Quality readBack)
    {
        // Starts from High and drops its events, so only the second call is judged. In the last
        // row the value 7 is outside the list: the 4 samples of High stay, yet both events are
        // still sent.
        SetMSAAQuality(MSAA_Quality.High);
        m_events.Clear();
        SetMSAAQuality(q);
        Assert.Equal((samples, readBack, samples), (MSAAQuality, GetMSAAQuality(), QualitySettings.AntiAliasing));
        // Compares whole sequences, so the order matters too: the post-process event comes before
        // the screen-scale update.
        Assert.Equal([EventDef.EVENT_POSTPROCESS_ENABLE, EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE], m_events.Select(e => e.Id));
    }

    [Fact]
    public void HdrNeedsTheScriptsLeaveAndSetsTheFormats()
    {
        // Despite its name this delegate acts as a veto: while it answers false, EnableHDR(true)
        // leaves HDR off and the format at 8 bits per channel.
        ForceEnableHDR = () => false;
        EnableHDR(true);
        Assert.False(GetIf_HDREnabled());
        Assert.Equal(RenderTextureFormat.RGBA8, RenderUtils.CurrentHdrRenderTextureFormat);
        ForceEnableHDR = () => true;
        EnableHDR(true);
        // No packed float targets here, so half floats (tier 3) for both.
        Assert.Equal((3, RenderTextureFormat.RGBAHalf, RenderTextureFormat.RGBAHalf), (QualitySettings.GraphicsTier, RenderUtils.CurrentHdrRenderTextureFormat, RenderUtils.CurrentHdrAlphaRenderTextureFormat));
        Assert.Equal(EventDef.EVENT_PERFORMANCE_SCREENSCALE_UPDATE, m_events[^1].Id);
    }

    [Fact]
    public void ThePostProcessSwitchSetsItsKeywordAndTellsTheControllers()
    {
        EnablePostProcess(false);
        Assert.False(Shaders.IsKeywordEnabled(PostProcessKeyword));
        // The first argument carries the new state of the switch to the listeners.
        Assert.Equal(false, m_events[^1].Args![0]);
        EnablePostProcess(true);
        // Bloom is a separate switch: turning it off leaves the post-process keyword on, and the
        // last recorded event still carries true.
        EnableBloom(false);
        Assert.True(Shaders.IsKeywordEnabled(PostProcessKeyword));
        Assert.False(GetIf_BloomEnabled());
        Assert.Equal(true, m_events[^1].Args![0]);
    }

    [Theory]
    [InlineData(SampleMipmapBiasEnum.Low, 0)]
    [InlineData(SampleMipmapBiasEnum.Medium, -1)]
    [InlineData(SampleMipmapBiasEnum.High, -2)]
    public void TheMipMapBiasIsAGlobal(SampleMipmapBiasEnum bias, float value)
    {
        // The value falls as the quality rises, because a negative bias makes sampling pick
        // sharper mip levels.
        SetSampleMipmapBias(bias);
        Assert.Equal(value, Shaders.GetGlobalFloat(ShaderUtils.SampleMipmapBias));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(500, 128)]
    [InlineData(8, 8)]
    public void TheGrabDivisorIsClamped(int asked, int stored)
    {
        // The stored value stays within 1 to 128: 0 becomes 1, since nothing can be divided by 0,
        // 500 becomes 128, and 8 passes unchanged.
        SetGrabScreenRTSizeDownSize(asked);
        Assert.Equal(stored, GrabScreenRTSizeDownSize());
    }

    [Fact]
    public void TheReflectionSizeGoesByMode()
    {
        // Two different sizes, so that a mode reading the wrong one would show.
        SetReflectiveWaterPrecision(256);
        SetReflectiveModelPrecision(1024);
        Assert.Equal(256, GetReflectivePrecision(ReflectMode.Simple));
        Assert.Equal(1024, GetReflectivePrecision(ReflectMode.TransparentReflectiveModel));
    }

    [Fact]
    public void TheDistanceShadowMaskSwitchesTheBakedMeshesShadows()
    {
        // The switch finds the baked meshes through a root object of this name, so the rock has to
        // be its child to be reached.
        var root = new SceneObject(s_Bigworld_BakedMeshesRoot);
        var mesh = new SceneObject("rock", root.Transform).Add<MeshRenderer>();
        EnableDistanceShadowMask(false);
        Assert.False(mesh.ShadowCasting);
        Assert.False(GetIf_EnableDistanceShadowMask());
        Assert.Equal(0, Shaders.GetGlobalFloat(ShaderUtils.DistanceShadowMaskID));
        EnableDistanceShadowMask(true);
        Assert.True(mesh.ShadowCasting);
    }

    [Fact]
    public void TheProjectDefaultsTurnShadowsOffWithTheHighBias()
    {
        // Shadows are turned on first, so that Disable and Low can only come from the defaults.
        SetShadowQuality(ShadowQuality.HIGH_SOFT);
        SetupRenderConfigForProject();
        // One sample means no multisampling, and -2 is the bias that SampleMipmapBiasEnum.High
        // gives.
        Assert.Equal((ShadowMode.Disable, ShadowResolution.Low, 1, -2f), (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.AntiAliasing, Shaders.GetGlobalFloat(ShaderUtils.SampleMipmapBias)));
        Assert.Equal(RenderTextureFormat.RGBA8, RenderUtils.CurrentHdrRenderTextureFormat);
    }

    // Formats by mode: without a camera only the cheap mode differs; HDR off gives 8-bit everywhere.
    [Theory]
    [InlineData(false, true, RenderTextureProcessMode.normal, RenderTextureFormat.RGBA8)]
    [InlineData(false, true, RenderTextureProcessMode.depthOfField, RenderTextureFormat.RGBA8)]
    [InlineData(false, true, RenderTextureProcessMode.cheap, RenderTextureFormat.RGB565)]
    [InlineData(true, true, RenderTextureProcessMode.normal, RenderTextureFormat.RGBAHalf)]
    [InlineData(true, true, RenderTextureProcessMode.useAlpha, RenderTextureFormat.RGBAHalf)]
    [InlineData(true, true, RenderTextureProcessMode.depthOfField, RenderTextureFormat.RGBAHalf)]
    [InlineData(true, false, RenderTextureProcessMode.normal, RenderTextureFormat.RGBA8)]
    [InlineData(true, false, RenderTextureProcessMode.useAlpha, RenderTextureFormat.RGBA8)]
    public void TheRenderTextureFormatGoesByModeAndHdr(bool camera, bool hdr, RenderTextureProcessMode mode, RenderTextureFormat format)
    {
        // Without leave from this delegate EnableHDR(true) would have no effect, and the HDR rows
        // would get the 8-bit formats.
        ForceEnableHDR = () => true;
        EnableHDR(hdr);
        // A null camera is accepted; even with HDR on it gives RGBA8 for the normal mode, where a
        // real camera gives RGBAHalf.
        var cam = camera ? new SceneObject("cam").Add<Camera>() : null;
        Assert.Equal(format, RenderUtils.GetProperRenderTextureFormat(cam, mode));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(3, 6)]
    [InlineData(40, 20)]
    public void TheBlurGoesDownAndUpThroughItsLevels(int count, int blits)
    {
        var done = new List<(RenderTexture? Src, RenderTexture? Dst, int Pass)>();
        // Replaces the drawing with a recorder, so the order of passes can be checked without any
        // pixels.
        RenderUtils.Blit = (src, dst, _, pass) => done.Add((src, dst, pass));
        var source = new RenderTexture(64, 32, 0);
        var target = new RenderTexture(64, 32, 0);
        RenderUtils.ApplyBlurEffect(source, target, 0.5f, count, 1, 1, 0.5f);
        // Each level costs one pass down and one up, and the count is held between 1 and 10: 0
        // gives 2 blits, 3 gives 6, and 40 gives 20.
        Assert.Equal(blits, done.Count);
        Assert.Same(source, done[0].Src);
        Assert.Equal((32, 16), (done[0].Dst!.Width, done[0].Dst!.Height));
        Assert.Equal(((int)RenderUtils.Pass.blurUpSampleDualFiltering, target), (done[^1].Pass, done[^1].Dst));
        Assert.All(done.Take(blits / 2), b => Assert.Equal((int)RenderUtils.Pass.blurDownSampleDualFiltering, b.Pass));
        // The textures between source and target are rented from the pool, and each must be back
        // there when the blur returns. The target belongs to the caller and is left out.
        Assert.All(done.Where(b => b.Dst != target), b => Assert.False(b.Dst!.IsRented));
    }

    // The blur draws through the engine's blit, which the drawing host runs on its targets; each up pass reads the
    // level below it as "_BlurTex".
    [Fact]
    public void TheBlurDrawsThroughTheEnginesBlitWithTheLevelBelowAsBlurTex()
    {
        var source = new RenderTexture(64, 32, 0);
        var target = new RenderTexture(64, 32, 0);
        // The counter is a running total, so only the difference belongs to this call.
        int before = Draw.BlitCount;
        RenderUtils.ApplyBlurEffect(source, target, 0.5f, 3, 1, 1, 0.5f);
        Assert.Equal(6, Draw.BlitCount - before);

        var seen = new List<(RenderTexture? Src, RenderTexture? Dst, int Pass, RenderTexture? BlurTex)>();
        // The blur texture is a shader global that later passes overwrite, so it has to be read
        // inside the callback, at the moment of each pass.
        RenderUtils.Blit = (src, dst, _, pass) => seen.Add((src, dst, pass, Shaders.GetGlobalRenderTexture(RenderUtils.BlurTexName)));
        RenderUtils.ApplyBlurEffect(source, target, 0.5f, 3, 1, 1, 0.5f);
        Assert.Equal(6, seen.Count);
        var downs = seen.Take(3).Select(b => b.Dst!).ToList();
        Assert.Equal([(32, 16), (16, 8), (8, 4)], downs.Select(d => (d.Width, d.Height)));
        // Up: level 1 from the last level, level 0 from level 1's up texture, each reading the down texture beside it.
        Assert.Same(downs[2], seen[3].Src);
        Assert.Same(downs[1], seen[3].BlurTex);
        Assert.Same(seen[3].Dst, seen[4].Src);
        Assert.Same(downs[0], seen[4].BlurTex);
        // The last pass up writes to the caller's target, so three levels need only two textures
        // on the way up.
        Assert.Equal((target, (int)RenderUtils.Pass.blurUpSampleDualFiltering), (seen[5].Dst, seen[5].Pass));
        Assert.Same(seen[4].Dst, seen[5].Src);
    }

    [Fact]
    public void TheShadowDistanceFollowsTheCameraUntilLocked()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.Add<Camera>();
        var player = new SceneObject("player");
        var updater = player.Add<RenderConfigByPlayerUpdater>();
        // The camera is 8 units from the player, who stays at the default position, and the shadow
        // distance comes out as 9, in the engine and in the shader global alike.
        cam.Transform.Position = new System.Numerics.Vector3(0, 0, -8);
        m_host.Step(2);
        Assert.Equal(9, QualitySettings.ShadowDistance, 3);
        Assert.Equal(9, Shaders.GetGlobalFloat(ShadowDistanceName), 3);
        // While locked, the given 30 must survive further steps although the camera has not moved;
        // after unlocking, one step brings back 9.
        updater.SetupQualitySettingsAndLock(30);
        m_host.Step(2);
        Assert.Equal(30, QualitySettings.ShadowDistance);
        updater.UnlockQualitySettings();
        m_host.Step();
        Assert.Equal(9, QualitySettings.ShadowDistance, 3);
        // A negative scale reaches the shader as 0.
        updater.interactScale = -2;
        m_host.Step();
        Assert.Equal(0, Shaders.GetGlobalFloat(ShaderUtils.InteractScaleID));
        // Distances 2 and 7 give levels 0 and 5, one level per unit, but 25 gives 11 and not 23,
        // so that rate does not hold over the whole range.
        Assert.Equal((11, 0, 5), (updater.CalcShadowDistanceLevel(25), updater.CalcShadowDistanceLevel(2), updater.CalcShadowDistanceLevel(7)));
    }

    [Fact]
    public void TheGrabPassRestoresTheLevelOnlyWhileItStillHoldsIt()
    {
        SetShaderGlobalMaximumLOD(ShaderLOD_Enum.Medium);
        // Adding the component enables it at once: the first one raises the level to VeryHigh and
        // remembers Medium. The second finds VeryHigh already set, so it records no change and has
        // nothing to restore.
        var first = new SceneObject("a").Add<EnableGrabPass>();
        var second = new SceneObject("b").Add<EnableGrabPass>();
        Assert.Equal(ShaderLOD_Enum.VeryHigh, GetShaderGlobalMaximumLOD());
        Assert.False(second.m_IsChange);
        first.Enabled = false;
        Assert.Equal(ShaderLOD_Enum.Medium, GetShaderGlobalMaximumLOD());
        var third = new SceneObject("c").Add<EnableGrabPass>();
        // The level changes while the third component holds it, so disabling that component must
        // keep Low and not bring back the remembered Medium.
        SetShaderGlobalMaximumLOD(ShaderLOD_Enum.Low);
        third.Enabled = false;
        Assert.Equal(ShaderLOD_Enum.Low, GetShaderGlobalMaximumLOD());
    }
}
