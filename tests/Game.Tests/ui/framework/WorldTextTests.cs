/*
 * Exercises the text and bar components used in the 3D world. Text3D passes one set of properties
 * on to a text mesh and a shadow mesh, and Slider3D shows its value by resizing a foreground
 * sprite. Plate wires just the two meshes, while MeasuredPlate adds renderers and a size hint for
 * the sorting and layout tests. Global state is reset before and after each test, since the
 * language configuration goes through a shared instance.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class WorldTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public WorldTextTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static Text3D Plate()
    {
        var obj = new SceneObject("Name");
        var t = obj.Add<Text3D>();
        t.m_textMesh = new SceneObject("Text", obj.Transform).Add<TextMesh3D>();
        t.m_shadowTextMesh = new SceneObject("Shadow", obj.Transform).Add<TextMesh3D>();
        // Opaque black, so the alpha test can tell the shadow's colour from the text's.
        t.m_shadowTextMesh.Color = new Color(0, 0, 0, 1);
        return t;
    }

    /// <summary>
    /// A valid tag gives the colour: 00FF00 becomes (0, 1, 0). The Thai case also drops the sign
    /// and markup from the shown text, whereas "#FF0000 名字" is coloured but keeps its code. "#1",
    /// five digits and non-hex letters are no tag, so the text stays white.
    /// </summary>
    [Theory]
    [InlineData("tha", "₵<color=#00FF00>ชื่อ</color>", "ชื่อ", 0f, 1f, 0f)]
    [InlineData("chs", "#FF0000 名字", "#FF0000 名字", 1f, 0f, 0f)]
    [InlineData("chs", "玩家#1", "玩家#1", 1f, 1f, 1f)]
    [InlineData("chs", "#12345", "#12345", 1f, 1f, 1f)]
    [InlineData("chs", "#GGGGGG", "#GGGGGG", 1f, 1f, 1f)]
    public void AColourTagColoursTheTextAndLeavesTheWord(string language, string value, string shown, float r, float g, float b)
    {
        // Set before the text is assigned, so the language is already in force when the value is
        // handled.
        LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": ["{{language}}"] }""");
        var t = Plate();
        t.text = value;
        Assert.Equal(shown, t.m_textMesh!.Text);
        Assert.Equal(shown, t.m_shadowTextMesh!.Text);
        Assert.Equal(new Color(r, g, b, 1), t.color);
    }

    [Fact]
    public void AlphaFadesTheTextAndItsShadow()
    {
        var t = Plate();
        t.alpha = 0.5f;
        Assert.Equal(0.5f, t.color.A);
        // Only the alpha changes; the shadow keeps its own black.
        Assert.Equal(new Color(0, 0, 0, 0.5f), t.shadowColor);
    }

    /// <summary>
    /// The width is 100 times the value clamped to 1, so 1.7 gives 100 and is stored as 1. NaN
    /// leaves the bar full and the value reads -1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 30f, 0.3f)]
    [InlineData(0.8f, 80f, 0.8f)]
    [InlineData(1.7f, 100f, 1f)]
    [InlineData(float.NaN, 100f, -1f)]
    public void TheBarWidthFollowsTheValueClamped(float v, float width, float stored)
    {
        var obj = new SceneObject("Bar");
        var bar = obj.Add<Slider3D>();
        bar.m_foreground = new SceneObject("Fg", obj.Transform).Add<SpriteRenderer>();
        bar.m_foreground.Size = new Vector2(100, 8);
        bar.value = v;
        Assert.Equal(width, bar.m_foreground.Size.X, 3);
        Assert.Equal(8, bar.m_foreground.Size.Y);
        Assert.Equal(stored, bar.value);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void AShortenedBarKeepsItsLeftEnd(float v)
    {
        var obj = new SceneObject("Bar");
        var bar = obj.Add<Slider3D>();
        bar.m_foreground = new SceneObject("Fg", obj.Transform).Add<SpriteRenderer>();
        bar.m_foreground.Size = new Vector2(100, 8);
        bar.m_foreground.Transform.LocalPosition = new Vector3(3, 1, 0.5f);
        bar.value = v;
        bar.value = v; // a second value measures from the full bar, not from the moved one
        var fill = bar.m_foreground;
        // The sprite is centred on its position, so its left end is the centre minus half the
        // width: 3 - 50 = -47. At 0.25 the width is 25, so the centre has to move to -34.5 to keep
        // that end in place.
        Assert.Equal(3 - 50f, fill.Transform.LocalPosition.X - fill.Size.X / 2, 3);
        Assert.Equal(new Vector2(1, 0.5f), new Vector2(fill.Transform.LocalPosition.Y, fill.Transform.LocalPosition.Z));
    }

    [Fact]
    public void AnAnimatedBarMovesOverItsDuration()
    {
        var obj = new SceneObject("Bar");
        var bar = obj.Add<Slider3D>();
        bar.m_foreground = new SceneObject("Fg", obj.Transform).Add<SpriteRenderer>();
        bar.m_foreground.Size = new Vector2(100, 8);
        bar.m_animDuration = 1;
        bar.value = 1;
        bar.value = 0;
        // A quarter of the one-second duration covers a quarter of the way from 1 to 0, hence a
        // width of 75.
        bar.Advance(0.25f);
        Assert.Equal(75, bar.m_foreground.Size.X, 3);
        // Two seconds is more than the time left, and the bar must stop at 0 instead of running
        // past it.
        bar.Advance(2);
        Assert.Equal(0, bar.m_foreground.Size.X, 3);
    }

    private static Text3D MeasuredPlate(out SceneObject obj)
    {
        obj = new SceneObject("Plate");
        // Inactive while the meshes, renderers and hint are assigned, so they are all in place on
        // activation.
        obj.Activate(false);
        var t = obj.Add<Text3D>();
        t.m_textMesh = new SceneObject("Text", obj.Transform).Add<TextMesh3D>();
        t.m_textRender = t.m_textMesh.Object.Add<MeshRenderer>();
        t.m_shadowTextMesh = new SceneObject("Shadow", obj.Transform).Add<TextMesh3D>();
        t.m_shadowTextRender = t.m_shadowTextMesh.Object.Add<MeshRenderer>();
        t.m_layoutElement = obj.Add<PreferredSizeHint>();
        t.m_textMesh.FontSize = t.m_shadowTextMesh.FontSize = 20;
        t.m_textMesh.CharacterSize = t.m_shadowTextMesh.CharacterSize = 0.1f;
        // The X and Y scales differ, so a layout that swapped them would give wrong sizes.
        obj.Transform.LocalScale = new Vector3(2, 3, 1);
        obj.Activate(true);
        return t;
    }

    [Fact]
    public void OneSetOfPropertiesDrivesBothMeshesAndBothRenderers()
    {
        var t = MeasuredPlate(out _);
        var font = new UiFont("kp001", 32, 16);
        t.font = font;
        t.alignment = 2;
        t.anchor = 4;
        t.tabSize = 8;
        t.fontStyle = 1;
        t.fontSize = 24;
        t.sortingLayer = "UI";
        t.sortingOrder = 7;
        foreach (var mesh in new[] { t.m_textMesh!, t.m_shadowTextMesh! })
        {
            Assert.Same(font, mesh.Font);
            Assert.Equal((2, 4, 8f, 1, 24), (mesh.Alignment, mesh.Anchor, mesh.TabSize, mesh.FontStyle, mesh.FontSize));
        }
        // Read from the shadow's renderer itself, since the getters checked next could pass
        // without the shadow being set.
        Assert.Equal(("UI", 7), (t.m_shadowTextRender!.SortingLayerName, t.m_shadowTextRender.SortingOrder));
        Assert.Equal(("UI", 7, 2, 4), (t.sortingLayer, t.sortingOrder, t.alignment, t.anchor));
    }

    [Fact]
    public void WithoutMeshesTheGettersGiveTheDefaultsAndTheSettersDoNothing()
    {
        // No mesh or renderer is assigned, so each setter has to tolerate null and each getter
        // needs a fallback.
        var t = new SceneObject("Bare").Add<Text3D>();
        t.text = "名字";
        t.font = new UiFont("x", 10, 5);
        Assert.Equal((null, null, 0, 0, 0f, 0, "Default", 0), (t.text, t.font, t.alignment, t.anchor, t.tabSize, t.fontStyle, t.sortingLayer, t.sortingOrder));
        Assert.Equal(new Color(0, 0, 0, 1), t.color);
    }

    [Fact]
    public void TheLayoutElementGetsTheMeasuredSizeTimesTheLocalScale()
    {
        var t = MeasuredPlate(out _);
        // No frame is stepped afterwards: assigning the text must update the layout hint at once.
        t.text = "abcd";
        // Four characters of half the font size, one line of 1.2 × the size, at character size 0.1.
        Assert.Equal(4 * 10 * 0.1f * 2, t.m_layoutElement!.preferredWidth, 3);
        // In numbers, the height is 24 × 0.1 × 3 = 7.2 and the width above is 40 × 0.1 × 2 = 8.
        Assert.Equal(24 * 0.1f * 3, t.m_layoutElement.preferredHeight, 3);
        Assert.Equal("abcd", t.MeasuringCopy!.Text);
    }

    [Fact]
    public void TheMeasuringCopyIsHiddenInactiveAndGoesWithTheComponent()
    {
        var t = MeasuredPlate(out var obj);
        var copy = t.MeasuringCopy!.Object;
        Assert.False(copy.SelfActive);
        Assert.True(copy.IsHidden);
        // With no parent, the copy is not destroyed through the plate's hierarchy; the component
        // has to take it along.
        Assert.Null(copy.Transform.Parent);
        Assert.NotSame(t.m_textMesh!.Object, copy);
        EngineObject.Destroy(obj);
        // The destroy is checked after a frame step, not straight after the call.
        m_host.Step();
        Assert.False(EngineObject.IsAlive(copy));
    }
}
