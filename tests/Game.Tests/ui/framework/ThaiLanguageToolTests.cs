/*
 * Checks line breaking for Thai, where ₵ marks the places at which a text may break. ThaiWrap
 * measures against the label it is given, turns the markers it needs into newlines and drops the
 * others; in other languages it just removes them. The remaining tests cover the fitter, whose
 * axes change how ThaiWrap behaves, and the helpers that count marker positions and visible
 * characters. The language must be set before wrapping, as it decides which path is taken.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class ThaiLanguageToolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public ThaiLanguageToolTests()
    {
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static void Language(string code) =>
        LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": ["{{code}}"] }""");

    private static UiText Label(float width, float height)
    {
        var rect = UiRect.CreateObject("label");
        rect.SizeDelta = new Vector2(width, height);
        var text = rect.Object.Add<UiText>();
        text.Font = new UiFont("mono", 10, 10);
        text.FontSize = 10;
        return text;
    }

    /// <summary>
    /// At size 10 a character is 10 wide, so the box holds five. In the fourth row the next group
    /// of three would not fit, hence a break at both markers. In the fifth the text's own newline
    /// starts a fresh line, on which three characters fit, so the marker just goes.
    /// </summary>
    [Theory]
    [InlineData("chs", "a₵b c", "ab c")]
    [InlineData("en", "₵₵", "")]
    [InlineData("tha", "กข คง", "กข\u00A0คง")]
    [InlineData("tha", "กขค₵งจฉ₵ชซฌ", "กขค\nงจฉ\nชซฌ")]
    [InlineData("tha", "กข\nค₵งจ", "กข\nคงจ")]
    [InlineData("tha", "ก₵ข", "กข")]
    public void ThaiTextBreaksAtItsMarkersOthersOnlyLoseThem(string language, string msg, string expected)
    {
        Language(language);
        Assert.Equal(expected, ThaiLanguageTool.ThaiWrap(msg, Label(50, 100)));
    }

    /// <summary>
    /// With no width to wrap in, the ordinary space is kept as well, not turned into a no-break
    /// space.
    /// </summary>
    [Fact]
    public void AZeroWidthLabelOnlyLosesTheMarkers()
    {
        Language("tha");
        Assert.Equal("กขค งจฉชซฌ", ThaiLanguageTool.ThaiWrap("กขค ₵งจฉชซฌ", Label(0, 100)));
    }

    /// <summary>
    /// A horizontal fit wins when both axes are fitted, since the box then grows with the text.
    /// With only the vertical fit the text wraps at the width of 50, and the last row shows that a
    /// height of 0 does not prevent it.
    /// </summary>
    [Theory]
    [InlineData(true, false, 100f, "กขค งจฉชซฌ")]
    [InlineData(true, true, 100f, "กขค งจฉชซฌ")]
    [InlineData(false, true, 100f, "กขค\u00A0\nงจฉชซฌ")]
    [InlineData(false, true, 0f, "กขค\u00A0\nงจฉชซฌ")]
    public void AWidthFitterOnlyDropsTheMarkersAHeightFitterWrapsAtThePreferredWidth(bool fitWidth, bool fitHeight, float height, string expected)
    {
        Language("tha");
        var label = Label(50, height);
        var fitter = label.Object.Add<PreferredSizeFitter>();
        fitter.horizontalFit = fitWidth;
        fitter.verticalFit = fitHeight;
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), ThaiLanguageTool.ThaiWrap("กขค ₵งจฉชซฌ", label));
    }

    // The fitter sizes its rectangle to the text's preferred size on the axes it fits, and follows the text.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AFitterResizesItsRectangleToTheTextOnTheAxesItFits(bool fitWidth, bool fitHeight)
    {
        var label = Label(50, 40);
        label.Text = "abc";
        var fitter = label.Object.Add<PreferredSizeFitter>();
        fitter.horizontalFit = fitWidth;
        fitter.verticalFit = fitHeight;
        m_host.Step();
        var rect = (UiRect)label.Transform;
        Assert.Equal(fitWidth ? label.PreferredWidth : 50, rect.Rect.Width, 3);
        Assert.Equal(fitHeight ? label.PreferredHeight : 40, rect.Rect.Height, 3);
        float before = label.PreferredWidth;
        label.Text = "abcdefgh";
        m_host.Step();
        // Guards the next check: had the preferred width not grown, a fitter that ignored the new
        // text would pass as well.
        Assert.True(label.PreferredWidth > before);
        Assert.Equal(fitWidth ? label.PreferredWidth : 50, rect.Rect.Width, 3);
    }

    /// <summary>
    /// The markers follow 4, then 4 + 4 = 8, then 8 + 5 = 13 characters. GetSplitIndex picks the
    /// last position not beyond the index, so 10 gives 8; an index before the first position, such
    /// as 2, gives that first one.
    /// </summary>
    [Fact]
    public void MarkerPositionsAreCountedWithoutTheMarkers()
    {
        Assert.Equal([4, 8, 13], ThaiLanguageTool.GetSplitList("abcd₵efgh₵ijklm₵n"));
        Assert.Equal(8, ThaiLanguageTool.GetSplitIndex(10, [4, 8, 13]));
        Assert.Equal(4, ThaiLanguageTool.GetSplitIndex(2, [4, 8, 13]));
    }

    /// <summary>
    /// The first text leaves four letters once its space and tags are gone. The second has eleven
    /// letters, which at five to a line need three lines and overflow a box 12 high; its length
    /// still comes back as the full 11.
    /// </summary>
    [Theory]
    [InlineData("กข <color=#ff0000>คง</color>", 100f, 4)]
    [InlineData("กขคงจฉชซฌญฎ", 12f, 11)]
    public void TheVisibleTextDropsSpacesAndTagsUnlessItOverflows(string text, float height, int length)
    {
        Language("tha");
        var label = Label(50, height);
        label.Text = text;
        Assert.Equal(length, ThaiLanguageTool.ReplaceRichText(label).Length);
    }
}
