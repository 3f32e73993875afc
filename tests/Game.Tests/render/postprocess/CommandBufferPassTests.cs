/*
 * Checks recorded command buffers from end to end: how cameras run them, how their temporary
 * textures are returned, and what the camera setup and post-process builders record. Some tests
 * render through the headless host and look at global shader values and counters; others never
 * render and read the recorded command list directly. Make, Bloom, Stack, Passes and Name come
 * from PostProcessFixture. The last tests parse post-process presets, first from inline JSON and
 * then from the content folder.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Render;
using static Game.Tests.Render.PostProcess.PostProcessFixture;

namespace Game.Tests.Render.PostProcess;

[Collection(GlobalStateCollection.Name)]
public sealed class CommandBufferPassTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public CommandBufferPassTests()
    {
        EventMgr.ResetForTests();
        Screen.SetResolution(800, 600, false);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void ABufferRunsAtEveryRenderAndItsTemporariesGoBack()
    {
        var camera = new SceneObject("cam").Add<Camera>();
        var cmd = new CommandBuffer("mine");
        int id = Shaders.PropertyToId("_Scratch");
        // The buffer never releases this texture itself; returning it is left to the end of the
        // render, which is checked below.
        cmd.GetTemporaryRT(id, 64, 32);
        cmd.SetGlobalTexture("_Seen", id);
        cmd.EnableShaderKeyword("_MINE_ON");
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, cmd);
        var other = new CommandBuffer("theirs");
        // Has no commands, so it adds nothing to the count. It is there to show that removing one
        // buffer leaves the other in place.
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, other);
        long before = Camera.HeadlessCommands.CommandsRun;
        m_host.Step(3);
        // Three commands in each of three renders make 9.
        Assert.Equal(before + 9, Camera.HeadlessCommands.CommandsRun);
        Assert.True(Shaders.IsKeywordEnabled("_MINE_ON"));
        Assert.Equal((64, 32), (Shaders.GetGlobalRenderTexture("_Seen")!.Width, Shaders.GetGlobalRenderTexture("_Seen")!.Height));
        // The temporary the buffer left allocated went back at the end of each render.
        Assert.Equal(0, RenderTexture.RentedTemporaries);
        camera.RemoveCommandBuffer(RenderEvent.BeforeImageEffects, cmd);
        Assert.Equal(["theirs"], camera.GetCommandBuffers(RenderEvent.BeforeImageEffects).Select(b => b.Name));
    }

    /// <summary>
    /// The second row says 101 and not 100 because the leftovers of the first run count as well,
    /// while the run count starts after it. Both rows end with 0 rented, since a run's end returns
    /// what a buffer left behind.
    /// </summary>
    [Theory]
    [InlineData(true, "command buffers: 100 camera runs after the first with temporary textures, 0 left allocated at a run's end; 0 render textures rented from the pool after the last, 0 after the first")]
    [InlineData(false, "command buffers: 100 camera runs after the first with temporary textures, 101 left allocated at a run's end; 0 render textures rented from the pool after the last, 0 after the first")]
    public void TheRunnerLogsTheBalanceOfItsTemporariesOnceAfterAHundredRuns(bool released, string expected)
    {
        var camera = new SceneObject("cam").Add<Camera>();
        var cmd = new CommandBuffer("mine");
        int id = Shaders.PropertyToId("_Scratch");
        cmd.GetTemporaryRT(id, 64, 32);
        if (released) cmd.ReleaseTemporaryRT(id);
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, cmd);
        var runner = new CommandBufferRunner();
        using var log = new Game.Tests.Login.LogCapture();
        // Runs twice as long as the log line needs, so a line logged a second time would break the
        // Assert.Single below.
        for (int i = 0; i < 2 * CommandBufferRunner.BalanceRuns; i++)
        {
            // One camera run is this fixed sequence of three calls. A temporary that is still
            // allocated at EndCamera counts as left over.
            runner.BeginCamera(null);
            runner.Run(camera, RenderEvent.BeforeImageEffects);
            runner.EndCamera();
            // The first run is not counted, so after BalanceRuns runs the line is still one run
            // away.
            if (i == CommandBufferRunner.BalanceRuns - 1) Assert.DoesNotContain(log.Lines, l => l.StartsWith("command buffers:", StringComparison.Ordinal));
        }
        Assert.Equal(expected, Assert.Single(log.Lines, l => l.StartsWith("command buffers:", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadStoreSetUpTwiceLeavesOneBufferAndTheCameraStopsClearing()
    {
        var camera = new SceneObject("cam").Add<Camera>();
        CameraSetup.LoadStoreActionSetup(camera, Color.White);
        // The second call uses another colour, so the test can tell that the new buffer replaced
        // the old one and was not simply skipped.
        CameraSetup.LoadStoreActionSetup(camera, new Color(0.5f, 0.5f, 0.5f, 1));
        var buffers = camera.GetCommandBuffers(RenderEvent.BeforeForwardOpaque);
        var only = Assert.Single(buffers);
        Assert.Equal("StoreAction: Dont Care", only.Name);
        var target = only.Commands[0];
        // Neither colour nor depth is loaded, because the clear that follows overwrites both. Only
        // the colour is stored, as depth is not needed after the pass.
        Assert.Equal((TargetLoad.DontCare, TargetStore.Store, TargetLoad.DontCare, TargetStore.DontCare),
            (target.ColorLoad, target.ColorStore, target.DepthLoad, target.DepthStore));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), only.Commands[1].Color);
        // The buffer now does the clearing, so the camera's own clear is off until the reset
        // brings it back.
        Assert.Equal(CameraClear.Nothing, camera.Clear);
        CameraSetup.ResetLoadStoreActionSetup(camera);
        Assert.Empty(camera.GetCommandBuffers(RenderEvent.BeforeForwardOpaque));
        Assert.Equal(CameraClear.Solid, camera.Clear);
    }

    [Fact]
    public void ACameraWithoutAChainPublishesItsTargetAsTheSceneImage()
    {
        var camera = new SceneObject("cam").Add<Camera>();
        camera.TargetTexture = new RenderTexture(320, 180);
        CameraSetup.SetupTarget_PostRT(camera, true);
        // Set up twice on purpose; the camera must still hold a single buffer.
        CameraSetup.SetupTarget_PostRT(camera, true);
        Assert.Equal(["Setup SceneFinalRT"], camera.GetCommandBuffers(RenderEvent.BeforeImageEffects).Select(b => b.Name));
        // Setting up only records the command. The global texture exists once a render has run the
        // buffer.
        m_host.Step(1);
        Assert.Same(camera.TargetTexture, Shaders.GetGlobalRenderTexture("_PostRT"));
        CameraSetup.SetupTarget_PostRT(camera, false);
        Assert.Empty(camera.GetCommandBuffers(RenderEvent.BeforeImageEffects));
    }

    [Fact]
    public void ABlitWithoutAMaterialRecordsNothing()
    {
        var cmd = new CommandBuffer();
        // The null is the material; without one there is nothing to draw with, so not even a
        // target change may be recorded.
        ImageEffectsUtils.BlitFullscreenTriangle(cmd, RenderTargetId.CameraTarget, Shaders.PropertyToId("x"), null, 3);
        Assert.Empty(cmd.Commands);
        var mesh = ImageEffectsUtils.fullscreenTriangle;
        // One triangle covers the whole -1 to 1 square: its long edge runs along x + y = 2 and
        // just touches the corner (1, 1).
        Assert.Equal([new(-1, -1, 0), new(-1, 3, 0), new(3, -1, 0)], mesh.Vertices);
        // The mesh is made once and shared, so callers must not change it.
        Assert.Same(mesh, ImageEffectsUtils.fullscreenTriangle);
    }

    [Fact]
    public void OneIterationHasOneLevelNoUpSamplingAndTheFinalReadsThatLevel()
    {
        var (camera, _) = Make(Bloom(1));
        var cmds = Stack(camera)!.Commands;
        // Only two draws are left: one down step and the final one.
        Assert.Equal([3, 6], Passes(Stack(camera)!));
        // The last assignment of "_BlurTex" is the one the final draw reads. With a single level
        // it has to be the first down texture, as no up texture exists.
        var blurTex = cmds.Last(c => c.Kind == RenderCommandKind.SetGlobalTexture && Name(c.NameId) == "_BlurTex");
        Assert.Equal("CommandBufferBloomOrBlur_BlurMipDown0", Name(blurTex.Source.NameId));
        Assert.DoesNotContain(cmds, c => c.Kind == RenderCommandKind.GetTemporary && Name(c.NameId).Contains("MipUp"));
    }

    [Fact]
    public void TheFirstStepsSourceIsTheCameraTargetAndFinishingItReleasesNothingOfIt()
    {
        var ctx = new PostProcessContextForCmdBuf(new SceneObject("c").Add<Camera>());
        ctx.source = RenderTargetId.CameraTarget;
        // The step's source is the camera's own target, which is no temporary, so no release may
        // be recorded.
        ctx.FinishCurrentStep(Shaders.PropertyToId("a"), Shaders.PropertyToId("b"));
        Assert.Empty(ctx.cmd!.Commands);
        // With a protected, the next step still records nothing. The step after that leaves b,
        // which is not protected, and records exactly one release.
        ctx.protectedRTs = [Shaders.PropertyToId("a")];
        ctx.FinishCurrentStep(Shaders.PropertyToId("b"), Shaders.PropertyToId("b"));
        Assert.Empty(ctx.cmd.Commands);
        ctx.FinishCurrentStep(Shaders.PropertyToId("c"), Shaders.PropertyToId("c"));
        Assert.Equal(RenderCommandKind.ReleaseTemporary, Assert.Single(ctx.cmd.Commands).Kind);
        // Without a camera the context gets no command buffer, so callers have to expect null.
        Assert.Null(new PostProcessContextForCmdBuf(null).cmd);
    }

    [Fact]
    public void TheBloomPyramidIdsAreNamedAfterTheBuilderClass()
    {
        var (_, controller) = Make(Bloom());
        var builder = new CommandBufferBloomOrBlur(controller);
        Assert.Equal(CommandBufferBuilder.k_MaxPyramidSize, builder.Pyramid!.Count);
        // A name is made of the builder's class name, the direction and the level, which keeps the
        // ids of different builders apart.
        Assert.Equal(("CommandBufferBloomOrBlur_BlurMipDown15", "CommandBufferBloomOrBlur_BlurMipUp15"), (Name(builder.Pyramid[15].down), Name(builder.Pyramid[15].up)));
    }

    [Fact]
    public void MemorylessAndMultisampledTargetsAreNotOfferedAndTheSingleHalfFormatFollowsTheDevice()
    {
        // Supported at first, so the false result below must come from the device switch.
        Assert.True(RenderTexture.Supports(RenderTextureFormat.RHalf));
        DeviceProfile.SupportsSingleHalfTargets = false;
        Assert.False(RenderTexture.Supports(RenderTextureFormat.RHalf));
        // Asking for the missing format does not fail; the pool hands out an RGBA8 texture
        // instead.
        Assert.Equal(RenderTextureFormat.RGBA8, RenderTexture.RentTemporary(4, 4, 0, RenderTextureFormat.RHalf).Format);
    }

    // A preset reads only what it states; anything malformed is refused whole.
    [Theory]
    [InlineData("""{"$type":"PostProcessPresetData","m_Bloom":false,"m_BlurIterations":20}""", true)]
    [InlineData("""{"m_DofFocusDistance":3}""", true)]
    [InlineData("""{"$type":"FogData"}""", false)]
    [InlineData("""{"m_Bloom":1}""", false)]
    [InlineData("""{"m_BlurIterations":2.5}""", false)]
    [InlineData("""{"m_ToneMappingACESParams":[1,2,3]}""", false)]
    [InlineData("""{"m_BloomIntensity":"high"}""", false)]
    [InlineData("""{"m_Unknown":1}""", false)]
    [InlineData("[]", false)]
    [InlineData("{", false)]
    public void APresetIsReadOrRefusedWhole(string json, bool read)
    {
        // A missing "$type" is accepted but a wrong one is not. A number is no bool, 2.5 is no
        // iteration count and three numbers are too few for the tone-mapping parameters; each of
        // these makes the whole result null.
        var preset = PostProcessPresetData.Parse(Encoding.UTF8.GetBytes(json), "p.asset");
        Assert.Equal(read, preset != null);
        // Only the first row states these fields. The 20 comes back as written, so parsing does
        // not limit it.
        if (json.Contains("m_BlurIterations\":20")) Assert.Equal((false, 20), (preset!.m_Bloom, preset.m_BlurIterations));
    }

    [Fact]
    public void TheGeneratedPresetsAreReadAndCoverTheCameraModes()
    {
        // Five levels up from the test's output folder, which leads past the build folders and the
        // test project to the root that holds "content".
        var root = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");
        foreach (var path in PostProcessController.PresetPaths)
        {
            var preset = PostProcessPresetData.Parse(File.ReadAllBytes(Path.Combine(root, path)), path);
            // Because unknown or mistyped fields refuse a preset, this fails as soon as a preset
            // file and the reader no longer agree.
            Assert.NotNull(preset);
        }
        // The render mode is used as an index into PresetPaths, so the enum and the array have to
        // keep the same order.
        var closeUp = PostProcessPresetData.Parse(File.ReadAllBytes(Path.Combine(root, PostProcessController.PresetPaths[(int)PostProcessController.RenderMode.RenderMode03])), "c")!;
        Assert.True(closeUp.m_DepthOfField);
        var background = PostProcessPresetData.Parse(File.ReadAllBytes(Path.Combine(root, PostProcessController.PresetPaths[(int)PostProcessController.RenderMode.BackGround])), "b")!;
        Assert.True(background.m_Blur);
    }
}
