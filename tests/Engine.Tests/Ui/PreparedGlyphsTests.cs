using System.Numerics;

namespace Engine.Tests.Ui;

public sealed class PreparedGlyphsTests : UiKitFixture
{
    private static readonly Vector2 Centre = new(960, 540);

    // A text prepared while its panel waits inactive makes every glyph its first draw needs, so the draw after the
    // panel wakes finds them all in the atlas; its own canvas's scaler and its size tags decide the pixel sizes.
    [Theory]
    [InlineData("abc def", 1920f, false, 6)]
    [InlineData("abc def", 960f, false, 6)]
    [InlineData("ab<size=30>cab</size>", 960f, false, 5)]
    [InlineData("你好 世界\u00A0ABC", 1280f, true, 7)]
    public void APreparedTextsFirstDrawMakesNoGlyph(string text, float referenceWidth, bool nestedCanvas, int made)
    {
        var root = UiRect.CreateObject("Panels");
        root.Object.Add<Canvas>();
        root.Object.Add<UiScaler>().ReferenceResolution = new Vector2(referenceWidth, referenceWidth * 9 / 16);
        var holder = Box("Holder", root, Centre, new Vector2(1000, 1000));
        holder.Object.Activate(false);
        var parent = holder.Transform;
        if (nestedCanvas)
        {
            var inner = Box("Inner", parent, Centre, new Vector2(800, 400));
            inner.Object.Add<Canvas>();
            parent = inner.Transform;
        }
        var label = Box("Label", parent, Centre, new Vector2(400, 100)).Object.Add<UiText>();
        label.FontSize = 20;
        label.Text = text;

        int before = Ui.Glyphs.GlyphCount;
        int steps = label.PrepareGlyphs(Canvas.DrawScaleOf(label.Transform)).Count();
        Assert.Equal(made, steps);
        Assert.Equal(before + made, Ui.Glyphs.GlyphCount);
        // Prepared again, nothing is left to make.
        Assert.Empty(label.PrepareGlyphs(Canvas.DrawScaleOf(label.Transform)));

        holder.Object.Activate(true);
        Host.Step();
        Assert.Contains(Ui.Batches, b => b.Source == label);
        Assert.Equal(before + made, Ui.Glyphs.GlyphCount);
    }

    [Fact]
    public void ATextChangedAfterItsPreparationMakesOnlyItsNewGlyphsAtItsDraw()
    {
        var label = Box("Label", Root, Centre, new Vector2(400, 100)).Object.Add<UiText>();
        label.FontSize = 18;
        label.Text = "abc";
        Assert.Equal(3, label.PrepareGlyphs(Canvas.DrawScaleOf(label.Transform)).Count());
        int before = Ui.Glyphs.GlyphCount;
        label.Text = "abcd";
        Host.Step();
        Assert.Equal(before + 1, Ui.Glyphs.GlyphCount);
    }
}
