using ContentGen;
using Engine;
using Game.Core;
using Game.Render;
using Game.Tests.Core;
using Game.Tests.Ui;

namespace Game.Tests.Render;

/// <summary>
/// The shipped model-view panel in a headless client at the login screen: its script puts the humanoid on the stage
/// and hands the stage's camera to the dynamic resolution as the request's 3D camera, whose scaled target the panel
/// shows; closing the panel gives that target back to the pool.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ModelViewPanelSessionTests : IDisposable
{
    private const string Panel = "UIModelViewPanel";
    private readonly HeadCodeServer m_headCode = new() { Body = """{ "patchVer": "1", "inAudit": "false", "abandoned": "false", "notice": "" }""" };
    private readonly StartupRun m_run = new();

    public ModelViewPanelSessionTests()
    {
        m_run.UseSampleBundles();
        m_run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{m_headCode.HeadCodeUrl}\", \"DrevinChannel\": 3"));
        Assert.True(m_run.RunUntil(() => m_run.LoginRequests > 0), "the start-up never asked for the login screen");
        m_run.Host.Step(2);
    }

    public void Dispose()
    {
        m_run.Dispose();
        m_headCode.Dispose();
    }

    private static Camera? ModelCamera() => SceneObject.FindByName(Panel)?.Transform.FindPath("Stage/ModelCamera")?.Object.Get<Camera>();

    [Fact]
    public void TheStageCameraDrawsIntoTheScaledModelTargetThatThePanelShowsAndClosingReturnsIt()
    {
        int rentedBefore = RenderTexture.RentedTemporaries;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [Panel]);
        Assert.True(m_run.RunUntil(() => ModelCamera()?.TargetTexture != null), "the model camera got no target");
        var camera = ModelCamera()!;
        var target = camera.TargetTexture!;
        Assert.Equal(DynamicResolution.RenderTexture3DName, target.Name);
        float scale = DynamicResolution.LevelScreenScale();
        Assert.Equal((int)MathF.Round(scale * Screen.Width, MidpointRounding.AwayFromZero), target.Width);
        Assert.Equal((int)MathF.Round(scale * Screen.Height, MidpointRounding.AwayFromZero), target.Height);
        var panel = SceneObject.FindByName(Panel)!;
        Assert.Same(target, panel.Transform.FindPath("View")!.Object.Get<TextureImage>()!.RenderTexture);
        // The humanoid stands on the stage, on the layer the model camera alone sees.
        var holder = panel.Transform.FindPath("Stage/Model")!;
        Assert.True(holder.ChildCount > 0, "the stage has no model");
        Assert.Equal(19, holder.GetChild(0).Object.Layer);
        Assert.Equal(1 << 19, camera.CullingMask);
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains($"model view: ModelCamera draws into {DynamicResolution.RenderTexture3DName} of {target.Width}×{target.Height}"));

        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [Panel]);
        Assert.True(m_run.RunUntil(() => SceneObject.FindByName(Panel) == null || !EngineObject.IsAlive(ModelCamera())), "the panel did not close");
        m_run.Host.Step(2);
        // What is still rented is the scene's own target at most, never the model camera's.
        Assert.InRange(RenderTexture.RentedTemporaries, rentedBefore, rentedBefore + 1);
        var resolution = SceneObject.FindByName("DynamicResolution")?.Get<DynamicResolution>();
        Assert.Null(resolution?.renderTexture3D);
    }

    [Fact]
    public void TheCommittedPanelIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("modelview")!.Generate(output);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(UiContentTests.Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- modelview`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        }
        Assert.Contains(Panel, File.ReadAllText(Path.Combine(UiContentTests.Content(), "Assets/Res/ui/UI.tmpl")));
    }
}
