/*
 * Checks which command buffers a post-process controller records on a headless camera, and what it
 * leaves on the camera, its material and the shared textures. Most tests build the pair with Make,
 * fetch the chain's buffer with Stack and compare the pass numbers of its mesh draws in recorded
 * order. Some then step the host so that frames run, and compare the count of rented temporaries.
 * Screen size, events, quality switches and device profile are static, so the constructor sets a
 * known start and Dispose resets them. SourceOf, IndexOfDraw and TargetBefore search the recorded
 * commands for what a draw reads and writes.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;
using static Game.Tests.Render.PostProcess.PostProcessFixture;

namespace Game.Tests.Render.PostProcess;

[Collection(GlobalStateCollection.Name)]
public sealed class PostProcessControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own host,
    /// created before the constructor body runs.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public PostProcessControllerTests()
    {
        EventMgr.ResetForTests();
        // The pyramid sizes expected below derive from this resolution; a test that needs another
        // one sets it before calling Make.
        Screen.SetResolution(2400, 1080, false);
    }

    public void Dispose()
    {
        m_host.Dispose();
        // Some tests change static switches, such as s_GameQuality_EnableBloom and
        // SupportsSingleHalfTargets, and don't restore them, so they depend on this call.
        GlobalState.ResetAll();
    }

    [Fact]
    public void BloomWithDualFilteringAndThreeIterationsGoesDownThreeLevelsUpTwoThenCombinesAndPublishes()
    {
        var (camera, _) = Make(Bloom());
        var cmd = Stack(camera)!;
        // Three iterations: pass 3 fills the first level, pass 1 the next two, pass 15 goes up
        // twice, and pass 6 combines the result with the image.
        Assert.Equal([3, 1, 1, 15, 15, 6], Passes(cmd));
        // Publishing must be the very last command, after the combine, so that a reader of _PostRT
        // gets the finished image.
        var last = cmd.Commands[^1];
        Assert.Equal((RenderCommandKind.SetGlobalTexture, "_PostRT"), (last.Kind, Name(last.NameId)));
        // The pyramid starts at a quarter of the screen and halves.
        var sizes = cmd.Commands.Where(c => c.Kind == RenderCommandKind.GetTemporary && Name(c.NameId).Contains("MipDown"))
            .Select(c => (c.Descriptor.Width, c.Descriptor.Height)).ToArray();
        // 2400x1080 over four is 600x270. The last height is 135 / 2 = 67.5, cut to 67 by
        // whole-number division.
        Assert.Equal([(600, 270), (300, 135), (150, 67)], sizes);
    }

    [Fact]
    public void RebuildingTwiceLeavesOneOfEachOwnBufferAndKeepsAnotherComponentsBuffer()
    {
        var (camera, controller) = Make(Bloom());
        var other = new CommandBuffer("Someone Else's");
        // The foreign buffer sits on two events where the controller has buffers too, so a rebuild
        // that cleared a whole event would lose it.
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, other);
        camera.AddCommandBuffer(RenderEvent.BeforeDepthTexture, other);
        int rentedBefore = RenderTexture.RentedTemporaries;
        // Make has already built the buffers once. Two more builds that failed to remove the
        // earlier ones would leave three of each name.
        controller.UpdatePropertiesByPresets(controller.m_CurrentPostPresets);
        controller.UpdatePropertiesByPresets(controller.m_CurrentPostPresets);
        // Sorting the names makes the comparison independent of the order in which buffers were
        // attached, which a rebuild changes.
        string[] Names(RenderEvent e) => camera.GetCommandBuffers(e).Select(b => b.Name).Order().ToArray();
        Assert.Equal(["Before Depth", "Someone Else's"], Names(RenderEvent.BeforeDepthTexture));
        Assert.Equal(["After Depth"], Names(RenderEvent.AfterDepthTexture));
        Assert.Equal(["Post Process Stack", "Someone Else's"], Names(RenderEvent.BeforeImageEffects));
        Assert.Equal(["StoreAction: Dont Care"], Names(RenderEvent.BeforeForwardOpaque));
        // The chain rents a destination that lives across frames. A rebuild has to return the old
        // one, or the count would rise by one each time.
        Assert.Equal(rentedBefore, RenderTexture.RentedTemporaries);
    }

    [Fact]
    public void TemporariesBalanceAfterAHundredFrames()
    {
        var preset = Bloom();
        preset.m_DepthOfField = true;
        var (camera, controller) = Make(preset);
        // One frame runs before the baseline is taken, so the count compared later is that of a
        // chain already in use.
        m_host.Step(1);
        int rented = RenderTexture.RentedTemporaries;
        // The chain's own destination lives across frames; everything a frame's run allocates goes back.
        Assert.Equal(1, rented);
        // A leak of a single texture per frame would raise the count from 1 to 101 here.
        m_host.Step(100);
        Assert.Equal(rented, RenderTexture.RentedTemporaries);
        // The published texture must still be the controller's own destination after many frames,
        // not a temporary that has since been released.
        Assert.Equal(controller.m_TargetTexture, Shaders.GetGlobalRenderTexture("_PostRT"));
        Assert.Equal(0, RenderWorldCommands().LeftAllocated);
        Assert.Equal($"{camera.InstanceId}_ContextDestRT", controller.m_TargetTexture!.Name);
    }

    private static CommandBufferRunner RenderWorldCommands() => Camera.HeadlessCommands;

    // The order of steps and which one grades: the last step marks itself on the material.
    [Theory]
    [InlineData(true, false, false, new[] { 3, 1, 1, 15, 15, 6 }, PostProcessController.PostProcessStep.Bloom, true, false)]
    [InlineData(true, true, false, new[] { 1, 1, 1, 5, 5, 5 }, PostProcessController.PostProcessStep.Blur, false, false)]
    [InlineData(false, true, false, new[] { 1, 1, 1, 5, 5, 5 }, PostProcessController.PostProcessStep.Blur, false, false)]
    [InlineData(true, false, true, new[] { 3, 1, 1, 15, 15, 6, 10, 11, 12, 13, 14 }, PostProcessController.PostProcessStep.DepthOfField, false, true)]
    [InlineData(false, false, true, new[] { 10, 11, 12, 13, 14 }, PostProcessController.PostProcessStep.DepthOfField, false, true)]
    [InlineData(false, false, false, new[] { 7 }, PostProcessController.PostProcessStep.ColorGrading, false, false)]
    public void TheStepsRunInOrderAndTheLastOneGrades(bool bloom, bool blur, bool dof, int[] passes, PostProcessController.PostProcessStep last, bool finalBloom, bool finalDof)
    {
        // Just the three switches are set, so iteration count and filter kind come from the
        // preset's defaults. The expected 3, 1, 1, 15, 15, 6 shows that these match three
        // dual-filtered iterations.
        var (camera, controller) = Make(new PostProcessPresetData { m_Bloom = bloom, m_Blur = blur, m_DepthOfField = dof });
        Assert.Equal(passes, Passes(Stack(camera)!));
        Assert.Equal(last, controller.finalStep);
        // At most one keyword may be on, or two steps would both grade. Bloom followed by depth of
        // field expects FINAL_DOF alone, and the rows ending in blur or plain grading expect
        // neither.
        Assert.Equal((finalBloom, finalDof), (controller.Material!.IsKeywordEnabled("FINAL_BLOOM"), controller.Material.IsKeywordEnabled("FINAL_DOF")));
        // Depth of field reads scene depth, so it has to ask the camera for it. The flag is tested
        // by its bit, which allows other modes beside it.
        Assert.Equal(dof, (camera.DepthTextureMode & DepthTextureMode.Depth) != 0);
        // Blur wins over bloom: with both asked for, the passes are those of blur alone and the
        // controller's own bloom switch is turned off.
        if (blur) Assert.False(controller.bloom);
    }

    [Fact]
    public void BloomBeforeDepthOfFieldWritesAnIntermediateThatDepthOfFieldReadsAndReleases()
    {
        var preset = Bloom();
        preset.m_DepthOfField = true;
        var (camera, controller) = Make(preset);
        var cmds = Stack(camera)!.Commands;
        int temp = Shaders.PropertyToId("TempDestination");
        // Pass 6 is the last draw of bloom and pass 14 the last of depth of field, so their
        // targets tell where each step leaves its result.
        int bloomFinal = IndexOfDraw(cmds, 6);
        // Bloom isn't the last step here, so its result goes to the temporary; writing it to the
        // published destination would make depth of field read and write one texture.
        Assert.Equal(temp, TargetBefore(cmds, bloomFinal).NameId);
        int combine = IndexOfDraw(cmds, 14);
        Assert.Equal(controller.m_TargetTexture, TargetBefore(cmds, combine).Texture);
        // The search starts at the combine, so a release recorded before it doesn't count.
        // Releasing earlier would give the texture back while depth of field still had draws to
        // record.
        Assert.Contains(cmds.Skip(combine), c => c.Kind == RenderCommandKind.ReleaseTemporary && c.NameId == temp);
    }

    // A bloom of no strength adds nothing: its pyramid is left out, the last step still grades into the published
    // destination, and depth of field after it reads the camera's own image; a weak or negative bloom still runs.
    [Theory]
    [InlineData(0f, false, new[] { 7 }, PostProcessController.PostProcessStep.Bloom)]
    [InlineData(0f, true, new[] { 10, 11, 12, 13, 14 }, PostProcessController.PostProcessStep.DepthOfField)]
    [InlineData(0.01f, false, new[] { 3, 1, 1, 15, 15, 6 }, PostProcessController.PostProcessStep.Bloom)]
    [InlineData(-0.5f, false, new[] { 3, 1, 1, 15, 15, 6 }, PostProcessController.PostProcessStep.Bloom)]
    public void ABloomOfNoStrengthRecordsNoPyramid(float intensity, bool dof, int[] passes, PostProcessController.PostProcessStep last)
    {
        var preset = Bloom();
        // Only the strength varies; the bloom switch stays on. That is why finalStep is still
        // Bloom in the first row although its only draw is the plain grading pass 7.
        preset.m_BloomIntensity = intensity;
        preset.m_DepthOfField = dof;
        var (camera, controller) = Make(preset);
        var cmds = Stack(camera)!.Commands;
        Assert.Equal(passes, Passes(Stack(camera)!));
        Assert.Equal(last, controller.finalStep);
        // The last entry of the expected list is the grading draw, whichever step owns it, and it
        // has to land in the published destination.
        Assert.Equal(controller.m_TargetTexture, TargetBefore(cmds, IndexOfDraw(cmds, passes[^1])).Texture);
        // The first draw has to read the camera image. With the pyramid left out no intermediate
        // is ever written, so a depth of field that read one would get undefined content.
        Assert.Equal(RenderTargetId.CameraTarget, SourceOf(cmds, IndexOfDraw(cmds, passes[0])));
        m_host.Step(3);
        // The one texture still rented is the chain's destination, so leaving out the pyramid must
        // not leave a release or a rent without its partner.
        Assert.Equal(1, RenderTexture.RentedTemporaries);
        Assert.Equal(controller.m_TargetTexture, Shaders.GetGlobalRenderTexture("_PostRT"));
    }

    // The main texture a draw reads: the last "_MainTex" set before it.
    private static RenderTargetId SourceOf(IReadOnlyList<RenderCommand> cmds, int index)
    {
        int mainTex = Shaders.PropertyToId("_MainTex");
        // Goes backwards because the nearest earlier setting is the one in force at the draw. An
        // index of -1, IndexOfDraw's answer for a missing pass, skips the loop and gives the
        // default.
        for (int i = index; i >= 0; i--)
            if (cmds[i].Kind == RenderCommandKind.SetGlobalTexture && cmds[i].NameId == mainTex) return cmds[i].Source;
        return default;
    }

    /// <summary>
    /// Returns the first draw with the pass. Passes such as 1 and 15 occur several times in a
    /// chain, so callers ask for ones that occur once, such as 6, 7 or 14.
    /// </summary>
    private static int IndexOfDraw(IReadOnlyList<RenderCommand> cmds, int pass)
    {
        for (int i = 0; i < cmds.Count; i++)
            if (cmds[i].Kind == RenderCommandKind.DrawMesh && cmds[i].Pass == pass) return i;
        return -1;
    }

    /// <summary>
    /// Gives the target in force at a draw: the nearest SetRenderTarget at or before the index, or
    /// the default value when there is none.
    /// </summary>
    private static RenderTargetId TargetBefore(IReadOnlyList<RenderCommand> cmds, int index)
    {
        for (int i = index; i >= 0; i--)
            if (cmds[i].Kind == RenderCommandKind.SetRenderTarget) return cmds[i].Target;
        return default;
    }

    /// <summary>
    /// N iterations make N passes down and N - 1 up, then the combine. Asking for 0 keeps 1, giving
    /// 3, 6; asking for 20 keeps 5, giving 3, four times 1, four times 15, then 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 3 }, new int[0])]
    [InlineData(20, 5, new[] { 3, 1, 1, 1, 1 }, new[] { 15, 15, 15, 15 })]
    [InlineData(1, 1, new[] { 3 }, new int[0])]
    public void TheIterationCountIsKeptWithinOneToFiveAndStaysSoInTheController(int asked, int kept, int[] down, int[] up)
    {
        var (camera, controller) = Make(Bloom(asked));
        // The property returns the limited count, not the number asked for, so whoever reads it
        // sees what the chain really uses.
        Assert.Equal(kept, controller.BlurIterations);
        Assert.Equal(down.Concat(up).Append(6).ToArray(), Passes(Stack(camera)!));
    }

    [Fact]
    public void ALevelThatHalvesBelowOneStaysOne()
    {
        // Has to come before Make, which enables the controller and so records the chain with
        // sizes taken from the screen.
        Screen.SetResolution(40, 20, false);
        var (camera, _) = Make(Bloom(5));
        var sizes = Stack(camera)!.Commands.Where(c => c.Kind == RenderCommandKind.GetTemporary && Shaders.IdToName(c.NameId).Contains("MipDown"))
            .Select(c => (c.Descriptor.Width, c.Descriptor.Height)).ToArray();
        // 40x20 over four is 10x5, then 5x2 and 2x1. Halving the height of 1 would give 0, an
        // invalid texture size, so each side is held at 1.
        Assert.Equal([(10, 5), (5, 2), (2, 1), (1, 1), (1, 1)], sizes);
    }

    /// <summary>
    /// A focus of -1 means "keep the preset's", so 7 remains. Zero is a real distance and must
    /// replace it, which a test for values above zero would miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 7f)]
    [InlineData(2.5f, 2.5f)]
    public void ARenderModeTakesItsPresetAndAFocusOfZeroOrMoreReplacesItsOwn(float asked, float applied)
    {
        var normal = new PostProcessPresetData();
        var closeUp = new PostProcessPresetData { m_DepthOfField = true, m_DofFocusDistance = 7 };
        // The mode's number is the index into the presets: RenderMode03 takes the fourth entry, so
        // plain presets fill the places before it.
        var (_, controller) = Make(normal, new PostProcessPresetData(), new PostProcessPresetData(), closeUp);
        controller.SetCameraRenderMode(PostProcessController.RenderMode.RenderMode03, asked);
        // The controller holds the shared preset object itself, so the focus distance passed in
        // has to be kept in the controller.
        Assert.Same(closeUp, controller.m_CurrentPostPresets);
        Assert.Equal(applied, controller.DofFocusDistance);
        Assert.Equal(PostProcessController.PostProcessStep.DepthOfField, controller.finalStep);
    }

    [Fact]
    public void AModeSwitchOfOneControllerLeavesTheSharedPresetAndTheOtherController()
    {
        // Both controllers get this same object at index 1, the entry that BackGround selects.
        var closeUp = new PostProcessPresetData { m_DepthOfField = true, m_DofFocusDistance = 7 };
        var (_, first) = Make(new PostProcessPresetData(), closeUp);
        var (_, second) = Make(new PostProcessPresetData(), closeUp);
        first.SetCameraRenderMode(PostProcessController.RenderMode.BackGround, 2);
        // Asking for -1 takes the focus from the preset. Had the first controller written its 2
        // into the shared object, this one would read 2 instead of 7.
        second.SetCameraRenderMode(PostProcessController.RenderMode.BackGround, -1);
        Assert.Equal((7f, 2f, 7f), (closeUp.m_DofFocusDistance, first.DofFocusDistance, second.DofFocusDistance));
    }

    /// <summary>
    /// With two presets the valid indexes are 0 and 1, so 2 is the first one past the end, the case
    /// an off-by-one check would let through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(2)]
    public void AModeOutsideThePresetsChangesNothing(int mode)
    {
        var (_, controller) = Make(new PostProcessPresetData(), new PostProcessPresetData());
        var before = controller.m_CurrentPostPresets;
        // C# casts any int to an enum without a check, so the controller has to test the range
        // itself before it indexes the presets.
        controller.SetCameraRenderMode((PostProcessController.RenderMode)mode, 3);
        Assert.Same(before, controller.m_CurrentPostPresets);
    }

    [Fact]
    public void EnablingWithNoPresetsRunsOnTheComponentsOwnDefaults()
    {
        // With no arguments, params passes an empty array rather than null, so there is no first
        // preset to select.
        var (camera, controller) = Make();
        Assert.Null(controller.m_CurrentPostPresets);
        // A new component has no effect switched on: only the grading step runs.
        Assert.Equal([7], Passes(Stack(camera)!));
    }

    [Fact]
    public void AQualitySwitchThatIsOffTurnsItsEffectOffAndPostProcessingOffAttachesNoChain()
    {
        // Set before Make, because the chain is recorded on enabling. The preset still asks for
        // bloom, but the quality switch wins and only grading is left.
        UpdateQualitySettings.s_GameQuality_EnableBloom = false;
        var (camera, controller) = Make(Bloom());
        Assert.Equal([7], Passes(Stack(camera)!));
        // The call names no controller, yet the one already enabled has to drop its chain.
        UpdateQualitySettings.EnablePostProcess(false);
        Assert.Null(Stack(camera));
        Assert.False(controller.m_DoPostProcess);
        // Only the chain goes: the load/store buffer stays attached and the camera keeps its clear
        // setting.
        Assert.Single(camera.GetCommandBuffers(RenderEvent.BeforeForwardOpaque));
        Assert.Equal(CameraClear.Nothing, camera.Clear);
    }

    [Fact]
    public void EventFourFifteenFollowsTheGlobalSwitchWithoutWritingTheSharedPresetAndNeedsAnArgument()
    {
        var preset = Bloom();
        var (camera, controller) = Make(preset);
        // An event without arguments must be ignored; treating it as "off" would remove the chain,
        // and reading the first argument would throw.
        EventMgr.Instance.SendEvent(EventDef.EVENT_POSTPROCESS_ENABLE, []);
        Assert.NotNull(Stack(camera));
        EventMgr.Instance.SendEvent(EventDef.EVENT_POSTPROCESS_ENABLE, [false]);
        Assert.Null(Stack(camera));
        // The preset may serve several controllers, so switching off must not be stored in it. The
        // next event can then bring the chain back from the same preset.
        Assert.True(preset.m_DoPostProcess);
        EventMgr.Instance.SendEvent(EventDef.EVENT_POSTPROCESS_ENABLE, [true]);
        Assert.NotNull(Stack(camera));
    }

    [Fact]
    public void DisablingRemovesTheChainAndTheCameraLosesHdrAndDepthButKeepsItsLoadStoreSetUp()
    {
        var preset = Bloom();
        preset.m_DepthOfField = true;
        var (camera, controller) = Make(preset);
        int rented = RenderTexture.RentedTemporaries;
        controller.Enabled = false;
        // The one texture returned is the chain's destination, the only rented texture that
        // outlives a frame.
        Assert.Equal(rented - 1, RenderTexture.RentedTemporaries);
        Assert.Empty(camera.GetCommandBuffers(RenderEvent.BeforeImageEffects));
        Assert.Empty(camera.GetCommandBuffers(RenderEvent.BeforeDepthTexture));
        Assert.Single(camera.GetCommandBuffers(RenderEvent.BeforeForwardOpaque));
        // These three camera settings serve the chain, so they go back to off with it.
        Assert.Equal((false, DepthTextureMode.None, false), (camera.AllowHdr, camera.DepthTextureMode, camera.ForceIntoRenderTexture));
        // Events no longer reach it.
        EventMgr.Instance.SendEvent(EventDef.EVENT_POSTPROCESS_ENABLE, [true]);
        Assert.Empty(camera.GetCommandBuffers(RenderEvent.BeforeImageEffects));
    }

    [Fact]
    public void DisablingAControllerNeverEnabledDoesNothing()
    {
        var o = new SceneObject("cam");
        var camera = o.Add<Camera>();
        var other = new CommandBuffer("kept");
        camera.AddCommandBuffer(RenderEvent.BeforeImageEffects, other);
        var controller = o.Add<PostProcessController>();
        // A new controller starts disabled, so this assignment changes nothing and must not run
        // the clean-up on a camera it never set up.
        controller.Enabled = false;
        Assert.Single(camera.GetCommandBuffers(RenderEvent.BeforeImageEffects));
    }

    [Fact]
    public void TheMaterialIsNamedAfterTheShadersLastPart()
    {
        var (_, controller) = Make(Bloom());
        Assert.Equal("PostProcess - PostProcess Controller", controller.Material!.Name);
    }

    /// <summary>
    /// Each row goes past one limit and expects the limit itself. The bokeh radius has a lower
    /// limit above zero, so 0 becomes 0.001.
    /// </summary>
    [Theory]
    [InlineData(nameof(PostProcessController.BlurAmount), 20f, 10f)]
    [InlineData(nameof(PostProcessController.BloomIntensity), -1f, 0f)]
    [InlineData(nameof(PostProcessController.DofBokehRadius), 0f, 0.001f)]
    [InlineData(nameof(PostProcessController.DofFocusDistance), -3f, 0f)]
    [InlineData(nameof(PostProcessController.ToneMappingExposure), 80f, 50f)]
    [InlineData(nameof(PostProcessController.ToneMappingIntensity), 2f, 1f)]
    public void TheSettersKeepTheirRanges(string name, float value, float kept)
    {
        var controller = new SceneObject("c").Add<PostProcessController>();
        // The setter is reached by reflection so that one test serves all rows; nameof in the rows
        // turns a renamed property into a compile error.
        var p = typeof(PostProcessController).GetProperty(name)!;
        p.SetValue(controller, value);
        Assert.Equal(kept, (float)p.GetValue(controller)!);
    }

    [Fact]
    public void ADeviceWithoutTheSingleChannelFloatFormatTakesRgba8ForTheCircleOfConfusionAndCapsTheBokehAtFour()
    {
        // Has to be set before Make, as the format is chosen while the chain is recorded.
        DeviceProfile.SupportsSingleHalfTargets = false;
        var preset = new PostProcessPresetData { m_Bloom = false, m_DepthOfField = true, m_DofBokehRadius = 9 };
        var (camera, _) = Make(preset);
        var cmds = Stack(camera)!.Commands;
        var coc = cmds.First(c => c.Kind == RenderCommandKind.GetTemporary && Name(c.NameId) == "_CoCTexTemp");
        Assert.Equal(RenderTextureFormat.RGBA8, coc.Descriptor.ColorFormat);
        // Bloom is off, so the first draw belongs to depth of field. The preset asks for a radius
        // of 9, and the 4 shows that the cap was applied.
        Assert.Equal(4f, cmds.First(c => c.Kind == RenderCommandKind.DrawMesh).Properties!.GetVector("_DofParams").Z);
        Assert.Equal(4f, CommandBufferDepthOfField.BokehCap(true, RenderTextureFormat.RGBA8));
        // The cap follows the format: the same call with a half-float format allows 100.
        Assert.Equal(100f, CommandBufferDepthOfField.BokehCap(true, RenderTextureFormat.RGBAHalf));
    }

    [Fact]
    public void TheMainCameraGetsOneControllerOverTheStoredPresetsSwitchedOff()
    {
        // Only the close-up asset is found; each other path gives null, which stands for a missing
        // file.
        Game.Render.Environment.EnvironmentSources.ReadAsset = path =>
            path.EndsWith("PostProcess_CloseUp.asset", StringComparison.Ordinal) ? System.Text.Encoding.UTF8.GetBytes("{\"m_DepthOfField\":true}") : null;
        var camera = new SceneObject("Main Camera").Add<Camera>();
        var controller = PostProcessController.EnsureOn(camera)!;
        // A second call has to find the existing controller; a second component would record a
        // second chain on the same camera.
        Assert.Same(controller, PostProcessController.EnsureOn(camera));
        Assert.False(controller.Enabled);
        Assert.Equal(PostProcessController.PresetPaths.Length, controller.m_PostProcessPresets!.Length);
        // A missing asset leaves null in its place instead of shortening the array, so index 3
        // still means the close-up preset.
        Assert.Null(controller.m_PostProcessPresets[0]);
        Assert.True(controller.m_PostProcessPresets[3]!.m_DepthOfField);
        // The close-up camera and the UI masks reach it through the camera.
        PostProcessController.SetMode(camera, 3, 1.5f, switchOn: true);
        Assert.True(controller.Enabled);
        Assert.Equal((PostProcessController.PostProcessStep.DepthOfField, 1.5f), (controller.finalStep, controller.DofFocusDistance));
        Assert.Null(PostProcessController.EnsureOn(null));
    }
}
