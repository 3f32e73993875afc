/*
 * Loads HUD templates from loose content and checks that the children and components the code
 * looks up by path are there. Build is the common route: it parses a file, instantiates it
 * inactive and fails on unexpected warnings, and the tests then walk the returned object. Renaming
 * or moving a node in a template without changing its users shows up here.
 */
using Engine;
using Game.Tests.Config;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

/// <summary>The shipped HUD templates build with every type, field and reference known, and hold the named parts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HudTemplateTests : IDisposable
{
    // Loose content, so the templates' atlas sprites resolve.
    private readonly HeadlessHost m_host = new(new HostConfig { ContentRoot = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content") });

    public void Dispose() => m_host.Dispose();

    private SceneObject Build(string path)
    {
        var file = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", path);
        // The callback resolves no outside reference; a parse failure shows the reader's own
        // message.
        var node = TemplateReader.Parse(path, File.ReadAllBytes(file), _ => null, out var error);
        Assert.True(node != null, error);
        node.Active = false;
        var capture = m_host.LogCapture;
        var obj = SceneObject.Instantiate(new ObjectTemplate(path, node));
        // Warnings that an asset could not be loaded are let through, as these tests concern
        // structure. Any other entry at warning level or above fails, with the whole log as the
        // message.
        Assert.True(!capture.Entries.Any(e => e.Level >= LogLevel.Warning && !e.Message.Contains("could not be loaded", StringComparison.Ordinal)),
            string.Join(" | ", capture.Entries.Select(e => e.Message)));
        return obj;
    }

    [Theory]
    [InlineData("HUD/UIPlayerHud", false)]
    [InlineData("HUD/UIMonsterHud", true)]
    [InlineData("HUD/UINPCHud", true)]
    [InlineData("HUD/UICommonHud", true)]
    public void EveryPlateHoldsThePartsTheControlsFind(string subPath, bool chat)
    {
        var plate = Build(UIHudManager.TemplatePath(subPath));
        foreach (var part in new[] { "Main", "Main/HP", "Main/HP/Select", "DamagePanel" }) Assert.NotNull(plate.Transform.FindPath(part));
        // Checked both ways: the player plate must lack a chat node just as the others must have
        // one.
        Assert.Equal(chat, plate.Transform.FindPath("Main/Chat") != null);
        Assert.NotNull(plate.Transform.FindPath("Main/Name")!.Object.Get<Text3D>()!.m_textMesh);
        Assert.NotNull(plate.Transform.FindPath("Main/HP")!.Object.Get<Slider3D>()!.m_foreground);
    }

    [Theory]
    [InlineData("HUD/UIDamageValue", new string[0])]
    [InlineData("HUD/UIDamageValue2", new[] { "1", "2" })]
    public void EveryNumberHoldsItsTextItsStylesAndAClipPlayer(string subPath, string[] styles)
    {
        var number = Build(UIHudManager.TemplatePath(subPath));
        Assert.NotNull(number.Get<UIDamageValue>());
        Assert.NotNull(number.Get<ClipPlayer>());
        Assert.NotNull(number.Transform.FindPath("Main/Text")!.Object.Get<UiText>());
        foreach (var s in styles) Assert.NotNull(number.Transform.FindPath("Main/" + s));
        // The layer is checked on the root object only.
        Assert.Equal(29, number.Layer);
    }

    [Fact]
    public void TheMainCityPanelCarriesTheHudWidgets()
    {
        var panel = Build("Assets/Res/ui/prefab/UIMainCityPanel.tmpl");
        Assert.NotNull(panel.Transform.FindPath("Joystick")!.Object.Get<UIJoystickControl>());
        // Tests the stick's reference to its thumb, which a node of the right name alone would not
        // satisfy.
        Assert.NotNull(panel.Transform.FindPath("Joystick/JoystickLeft")!.Object.Get<VirtualStick>()!.Thumb);
        Assert.NotNull(panel.Transform.FindPath("Joystick/JoystickLeft/Arrow"));
        foreach (var b in new[] { "Attack", "Skill1", "Skill2", "Skill3" })
        {
            Assert.NotNull(panel.Transform.FindPath(b)!.Object.Get<ButtonClickAnimation>());
            Assert.NotNull(panel.Transform.FindPath(b)!.Object.Get<ButtonProtectMulClick>());
        }
        Assert.NotNull(panel.Transform.FindPath("HPBar")!.Object.Get<UISlider>()!.FillRect);
        // The player's frame and bars take a click, so it does not walk the player to the ground behind them.
        foreach (var part in new[] { "Frame", "HPBar", "MPBar" })
            Assert.True(panel.Transform.FindPath(part)!.Object.Get<UiImage>()!.RaycastTarget, part);
        Assert.NotNull(panel.Transform.FindPath("MiniMap/Content/Markers/Entity"));
        var marquee = panel.Transform.FindPath("Marquee")!.Object.Get<UIMarquee>()!;
        // Exactly one text entry is expected, and its text reference must be set.
        Assert.NotNull(Assert.Single(marquee.textList).pmdText);
        Assert.NotNull(panel.Transform.FindPath("Chat/Input")!.Object.Get<UiTextInput>()!.TextComponent);
    }
}
