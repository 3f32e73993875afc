/*
 * Checks widgets that recolour texts and images by an on or off state, and a button row that
 * slides in and out. A colour comes from the config table by index, or from the component's own
 * template field when the index gives none. The constructor writes that table into the fixture's
 * folder, and the components are built on inactive objects so that their indices are set before
 * activation looks them up.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Tests.Core;
using Game.Ui;
using MessagePack;

namespace Game.Tests.Ui.Widgets;

[Collection(GlobalStateCollection.Name)]
public sealed class ColourStateAndBounceTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Writes three records: 5 as a hex colour, 6 as a colour name and 7 as a text that does not
    /// parse. An index without a record, such as 42 or 99, covers the other way a lookup can fail.
    /// </summary>
    public ColourStateAndBounceTests()
    {
        var colours = new uiConfig_colors();
        colours.m_items[5] = new uiConfig_color { m_Id = 5, m_color2 = "#00FF00" };
        colours.m_items[6] = new uiConfig_color { m_Id = 6, m_color2 = "blue" };
        colours.m_items[7] = new uiConfig_color { m_Id = 7, m_color2 = "not a colour" };
        File.WriteAllBytes(m_tables.Folder + "chs/uiConfig_color.txt", MessagePackSerializer.Serialize(colours, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        m_tables.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void AToggleSwitchedOnByTheScriptsColoursEveryTextAndImage()
    {
        var obj = new SceneObject("Toggle");
        obj.Activate(false);
        var toggle = obj.Add<UiToggle>();
        var texts = new[] { new SceneObject("t1").Add<UiText>(), new SceneObject("t2").Add<UiText>() };
        var images = new[] { new SceneObject("i1").Add<UiImage>() };
        var label = new SceneObject("label").Add<UiText>();
        var c = obj.Add<UIToggleColorChange>();
        c.m_Label = label;
        c.m_Texts.AddRange(texts);
        c.m_Images.AddRange(images);
        c.m_IsOnTextColorIndex = 5;     // green from the table
        c.m_IsOffTextColor = Grey;
        c.m_IsOnBgColorIndex = 99;      // no record: the template colour stays
        c.m_IsOnBgColor = Blue;
        obj.Activate(true);
        // Activation alone applies the off state, since the toggle starts switched off.
        Assert.All(texts, t => Assert.Equal(Grey, t.Color));
        toggle.IsOn = true;
        Assert.Equal(Green, label.Color);
        Assert.All(texts, t => Assert.Equal(Green, t.Color));
        Assert.All(images, i => Assert.Equal(Blue, i.Color));
        // The handler can also be called directly: the label turns grey while the toggle itself is
        // still on.
        c.OnChangeToggleColor(false);
        Assert.Equal(Grey, label.Color);
    }

    [Fact]
    public void ALabelAndBackgroundReturnToTheOffColoursWhenDisabled()
    {
        var obj = new SceneObject("Tab");
        obj.Activate(false);
        var label = new SceneObject("label").Add<UiText>();
        var bg = new SceneObject("bg").Add<UiImage>();
        var c = obj.Add<UIChangeCompColor>();
        c.m_Label = label;
        c.m_Background = bg;
        // Only the off text has an index. The on colours and the off background come from the
        // template fields, so red and white below are the component's defaults.
        c.m_IsOffTextColorIndex = 6;
        obj.Activate(true);
        c.SetStateOn(true);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(Color.Red, bg.Color);
        // Disabling applies the off state without a call to SetStateOn(false), so the label takes
        // blue from record 6.
        c.Enabled = false;
        Assert.Equal(Blue, label.Color);
        Assert.Equal(Color.White, bg.Color);
    }

    [Theory]
    [InlineData(7)]   // a text the parser refuses
    [InlineData(42)]  // no record at all
    public void AColourTextThatCannotBeReadKeepsTheTemplateColour(int index)
    {
        using var log = new LogCapture();
        // The colour lookup keeps static state, so it is reset before activation asks for the
        // index and the error is logged within this test.
        UiColorIndex.ResetForTests();
        var obj = new SceneObject("Tab");
        obj.Activate(false);
        var c = obj.Add<UIChangeCompColor>();
        c.m_IsOnTextColorIndex = index;
        obj.Activate(true);
        Assert.Equal(Color.Red, c.m_IsOnTextColor);
        Assert.Contains(log.Errors, e => e.Contains($"colour {index}"));
    }

    /// <summary>
    /// Three buttons of 80 need at least 240, and the row's X must reach the layout's full
    /// preferred width. Bounce returns the slide time, 0.2 s; ten steps of 0.05 s run past it. Y
    /// stays at 15 because the slide changes X alone.
    /// </summary>
    [Fact]
    public void TheRowSlidesInToItsPreferredWidthAndOutToZero()
    {
        var row = UiRect.CreateObject("Row");
        var layout = row.Object.Add<RowLayout>();
        for (int i = 0; i < 3; i++)
        {
            var b = UiRect.CreateObject("B" + i, row);
            b.Object.Add<LayoutHints>().PreferredWidth = 80;
        }
        var menu = row.Object.Add<UIBounceBtnMenu>();
        row.AnchoredPosition = new Vector2(0, 15);
        Assert.Equal(0.2f, menu.Bounce(true));
        m_host.Step(10, 0.05f);
        Assert.Equal(layout.PreferredWidth, row.AnchoredPosition.X, 3);
        Assert.True(row.AnchoredPosition.X >= 240);
        Assert.Equal(15, row.AnchoredPosition.Y);
        menu.Bounce(false);
        m_host.Step(10, 0.05f);
        Assert.Equal(0, row.AnchoredPosition.X, 3);
    }

    [Fact]
    public void ARowWithoutALayoutGroupDoesNotSlideIn()
    {
        var row = UiRect.CreateObject("Row");
        row.AnchoredPosition = new Vector2(30, 0);
        var menu = row.Object.Add<UIBounceBtnMenu>();
        // The slide time is returned even though nothing moves, so the return value does not tell
        // whether a slide began.
        Assert.Equal(0.2f, menu.Bounce(true));
        m_host.Step(10, 0.05f);
        Assert.Equal(30, row.AnchoredPosition.X);
    }
}
