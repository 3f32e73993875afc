using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>A name plate's text and its shadow go to the camera's 3-D pass, so a wall in front of the plate hides both.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Text3DDepthTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { RecordWorldTextDepth = true };

    public Text3DDepthTests()
    {
        GlobalState.ResetAll();
        LoadingConfigManager.Instance.Init("""{ "AppVersion4Stop": "1.0", "Languages": ["en"] }""");
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.Add<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    // As the plate templates build it: the shadow a little down, right and behind the text.
    private static Text3D Plate()
    {
        var obj = new SceneObject("Name");
        obj.Transform.Position = new Vector3(0, 2, 0);
        obj.Transform.LocalScale = new Vector3(0.05f);
        var t = obj.Add<Text3D>();
        // The text made first, so only its depth puts the shadow before it.
        t.m_textMesh = new SceneObject("Text", obj.Transform).Add<TextMesh3D>();
        t.m_shadowTextMesh = new SceneObject("Shadow", obj.Transform).Add<TextMesh3D>();
        t.m_shadowTextMesh.Transform.LocalPosition = new Vector3(0.4f, -0.4f, 0.05f);
        t.fontSize = 40;
        t.anchor = 4;
        t.shadowColor = new Color(0, 0, 0, 1);
        t.color = new Color(0.55f, 0.9f, 1, 1);
        t.text = "tester";
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlatesShadowIsDrawnFirstAndAWallHidesTheWholePlate(bool wall)
    {
        var plate = Plate();
        if (wall)
        {
            var r = new SceneObject("Wall").Add<MeshRenderer>();
            r.SharedMesh = Mesh.Box(new Vector3(10, 10, 0.5f));
            r.Transform.Position = new Vector3(0, 2, -4);
        }
        m_host.Step(2);

        var drawn = m_host.WorldTextPass;
        Assert.Equal(new[] { plate.m_shadowTextMesh, plate.m_textMesh }, drawn.Select(d => d.Source));
        Assert.All(drawn, d => Assert.Equal(new DrawState(DepthTest: true, DepthWrite: false, AlphaBlend: true), d.State));
        Assert.All(drawn, d => Assert.Equal(wall, d.Occluded));
        Assert.All(drawn, d => Assert.Equal(wall ? d.ScreenPoints.Count : 0, d.HiddenCorners));
    }
}
