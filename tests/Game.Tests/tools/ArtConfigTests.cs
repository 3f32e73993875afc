using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;
using Nimbrel.PostProcess;
using Game.Tools;

namespace Game.Tests.Tools;

[Collection(GlobalStateCollection.Name)]
public sealed class ArtConfigTests : IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("artconfig").FullName;
    private readonly HeadlessHost m_host;

    public ArtConfigTests() =>
        m_host = new HeadlessHost(new HostConfig { InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly, PersistentDataPath = m_data });

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
        Directory.Delete(m_data, true);
    }

    private string ConfigPath => Path.Combine(m_data, ArtConfigManager.FileName);

    private PostProcessManager CameraWithPostProcessing()
    {
        var o = new SceneObject("MainCamera");
        o.Add<Camera>();
        return o.Add<PostProcessManager>();
    }

    [Fact]
    public void AFirstStartWritesTheDefaultFileAndThePostProcessingRuns()
    {
        var ppm = CameraWithPostProcessing();
        ppm.Enabled = false;
        SceneLoadTools.AfterSceneLoad(null);
        Assert.Equal("{\"EnablePostProcess\":true}", File.ReadAllText(ConfigPath));
        Assert.True(ppm.Enabled);
    }

    [Theory]
    [InlineData("{\"EnablePostProcess\":false}", false)]
    [InlineData("{}", false)]
    [InlineData("{\"EnablePostProcess\":true}", true)]
    [InlineData("{\"EnablePostProcess\":", true)]
    [InlineData("not json", true)]
    [InlineData("[false]", true)]
    [InlineData("{\"EnablePostProcess\":\"no\"}", true)]
    public void TheFileDecidesAtTheNextSceneLoadAndAnInvalidFileKeepsPostProcessingOn(string text, bool enabled)
    {
        File.WriteAllText(ConfigPath, text);
        var ppm = CameraWithPostProcessing();
        var disabledCamera = new SceneObject("off");
        disabledCamera.Add<Camera>().Enabled = false;
        var untouched = disabledCamera.Add<PostProcessManager>();
        SceneLoadTools.AfterSceneLoad(null);
        Assert.Equal(enabled, ppm.Enabled);
        Assert.True(untouched.Enabled);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(8192, 8192)]
    [InlineData(3, 4)]
    [InlineData(100, 128)]
    [InlineData(1000, 1024)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    public void ABakeOverrideIsRaisedToAPowerOfTwo(int resolution, int expected)
    {
        var s = new BakeResolutionOverrideSetting { m_overrides = [new BakeOverrideParam { m_id = (3, 4), m_resolution = resolution }] };
        Assert.Equal(expected, s.GetBakeResolution(3, 4));
        Assert.Equal(-1, s.GetBakeResolution(4, 3));
    }

    [Fact]
    public void TheFirstOverrideOfABlockWins()
    {
        var s = new BakeResolutionOverrideSetting
        {
            m_overrides = [new BakeOverrideParam { m_id = (1, 1), m_resolution = 100 }, new BakeOverrideParam { m_id = (1, 1), m_resolution = 9 }],
        };
        Assert.Equal(128, s.GetBakeResolution(1, 1));
    }

    [Fact]
    public void APointDrawnTwiceAtOnePlaceKeepsTheSecondLook()
    {
        var drawer = DebugDrawer.Instance;
        drawer.DrawPoint(new Vector3(1, 2, 3), Color.Red, 0.5f);
        drawer.DrawPoint(new Vector3(1, 2, 3.000001f), Color.Green, 2f);
        var p = Assert.Single(drawer.Points);
        Assert.Equal(Color.Green, p.col);
        Assert.Equal(2f, p.scale);
        m_host.Step(1);
        Assert.NotEmpty(DebugDraw.Get("DebugDrawer"));
        drawer.Clear();
        m_host.Step(1);
        Assert.Empty(drawer.Points);
    }

    [Fact]
    public void TheDefaultGridsDrawThirtyThreeLinesEachWayAndThirtyTwoBySquares()
    {
        var lines = new SceneObject("lines").Add<DebugDrawLine>().Lines();
        Assert.Equal(66, lines.Count);
        Assert.Equal(33, lines.Count(l => l.From.Z == l.To.Z));
        Assert.Equal(new Vector3(-16, 0, -16), lines[0].From);
        var squares = new SceneObject("squares").Add<DebugDrawRect>().Centres();
        Assert.Equal(32 * 32, squares.Count);
        Assert.Equal(new Vector3(-15.5f, 0, -15.5f), squares[0]);
    }

    [Fact]
    public void TheSkillBudgetsFollowTheTag()
    {
        var check = new SceneObject("fx").Add<SkillFxCheckMono>();
        var big = check.NewRecord(1, "a", SkillTagType.BigSkill);
        var normal = check.NewRecord(2, "b", SkillTagType.NormalSkill);
        Assert.Equal((15u, 1500u, 50u), (big.standDC, big.standTriNum, big.standParNum));
        Assert.Equal((12u, 800u, 30u), (normal.standDC, normal.standTriNum, normal.standParNum));
    }
}
