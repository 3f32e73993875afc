/*
 * Reads the UIListSample template from the repository as JSON and checks its layout by arithmetic,
 * without building any UI. Root loads the panel's node, Child walks down by name, and Span turns a
 * rect into its bottom and top edges. The edges are measured from the parent's centre, so they
 * compare with the canvas limits for children of the root, which is how the tests use them.
 */
using System.Text.Json;
using Game.Tests.Config;

namespace Game.Tests.Ui.Lists;

/// <summary>The sample list panel's template on the 1920 × 1080 design canvas (centre origin, y up).</summary>
public sealed class ListSampleLayoutTests
{
    private const float CanvasBottom = -540, CanvasTop = 540;

    private static JsonElement Root()
    {
        var path = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", "Assets", "Res", "ui", "prefab", "UIListSample.tmpl");
        // The document is disposed on return, which would invalidate its elements; Clone gives the
        // root a life of its own.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("root").Clone();
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice among the children, so a renamed node
    /// fails the test here.
    /// </summary>
    private static JsonElement Child(JsonElement node, string name) =>
        node.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);

    private static float[] Floats(JsonElement rect, string key) => [.. rect.GetProperty(key).EnumerateArray().Select(e => e.GetSingle())];

    /// <summary>(bottom, top) of a child anchored at the panel's centre.</summary>
    private static (float Bottom, float Top) Span(JsonElement node)
    {
        var rect = node.GetProperty("rect");
        Assert.Equal([0.5f, 0.5f], Floats(rect, "anchorMin"));
        // The pivot sits at y, so the bottom lies py * h below it. With height 100, y = 50 and
        // pivot 0.5 the span is 0 to 100. This holds for a centre anchor, which is why the anchor
        // is asserted first.
        float h = Floats(rect, "size")[1], y = Floats(rect, "pos")[1], py = Floats(rect, "pivot")[1];
        return (y - py * h, y - py * h + h);
    }

    private static float Height(JsonElement node) => Floats(node.GetProperty("rect"), "size")[1];

    [Fact]
    public void ThePanelIsOpaqueSoThePanelBehindDoesNotShowThrough()
    {
        var image = Root().GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "UiImage");
        // Index 3 is the colour's alpha, and 1 means fully opaque.
        Assert.Equal(1f, Floats(image.GetProperty("fields"), "Color")[3]);
    }

    [Fact]
    public void BothFoldSectionsOpenStayInsideTheWindow()
    {
        var folds = Child(Root(), "Folds");
        var outer = Child(folds, "Outer");
        var body = Child(outer, "Body");
        // Opened, each body is as tall as its rows; the inner section opens inside the outer body.
        float open = Height(outer);
        // The sum starts from the outer header's height and adds each row, plus the rows inside
        // "Inner". A header of 60, two rows of 50 and two inner rows of 40 would give 240.
        foreach (var row in body.GetProperty("children").EnumerateArray())
        {
            open += Height(row);
            if (row.GetProperty("name").GetString() == "Inner")
                foreach (var inner in Child(row, "Body").GetProperty("children").EnumerateArray()) open += Height(inner);
        }
        var (_, top) = Span(folds);
        // The folds grow downwards from a fixed top, so the lowest point is top - open; it must
        // stay 20 units above the canvas bottom.
        Assert.True(top - open >= CanvasBottom + 20, $"opened, the folds reach down to {top - open}");
        Assert.True(Span(Child(Root(), "FoldsTitle")).Bottom >= top);
    }

    /// <summary>
    /// Four rows pair a title with its own block, and the last two pair a block with the title
    /// below it. Edges may touch, since the comparison allows equality.
    /// </summary>
    [Theory]
    [InlineData("WheelTitle", "Wheel")]
    [InlineData("CarouselTitle", "Carousel")]
    [InlineData("GridTitle", "Grid")]
    [InlineData("ChatTitle", "Chat")]
    [InlineData("Wheel", "CarouselTitle")]
    [InlineData("Carousel", "FoldsTitle")]
    public void EachTitleStandsClearAboveWhatFollowsIt(string above, string below)
    {
        var root = Root();
        Assert.True(Span(Child(root, above)).Bottom >= Span(Child(root, below)).Top, $"{above} overlaps {below}");
        Assert.True(Span(Child(root, above)).Top <= CanvasTop);
    }

    [Fact]
    public void TheChatColumnEndsAboveTheFrameCounterCorner()
    {
        // The client's frame counter sits in the bottom-left corner, about 90 design units high.
        Assert.True(Span(Child(Root(), "Chat")).Bottom >= CanvasBottom + 100);
    }

    [Fact]
    public void NoFoldRowDrawsItsTextOnTheObjectOfItsBackground()
    {
        // Walks all descendants depth first, each node before its own children. A node without
        // "children" ends its branch, and the starting node itself is not returned.
        static IEnumerable<JsonElement> All(JsonElement n) =>
            n.TryGetProperty("children", out var c) ? c.EnumerateArray().SelectMany(x => All(x).Prepend(x)) : [];
        foreach (var node in All(Child(Root(), "Folds")))
        {
            var kinds = node.GetProperty("components").EnumerateArray().Select(c => c.GetProperty("type").GetString()).ToList();
            Assert.False(kinds.Contains("UiImage") && kinds.Contains("UiText"), node.GetProperty("name").GetString() + " holds an image and a text");
        }
    }
}
