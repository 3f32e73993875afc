/*
 * Checks the shipped login template and backdrop as plain data, without starting the engine's UI.
 * Children reads the template's JSON into a lookup by name, Box turns a child's rect into edges
 * around the panel's centre, and the tests compare those edges and the sprite fields. The backdrop
 * test decodes the image and compares neighbouring rows.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Config;

namespace Game.Tests.Ui;

/// <summary>The login panel's template and backdrop as they ship.</summary>
public sealed class LoginPanelLayoutTests
{
    private static readonly string Content = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content");

    private static Dictionary<string, JsonElement> Children()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "Assets", "Res", "ui", "prefab", "UILoginPanel.tmpl")));
        // Only direct children of the root are indexed, and a repeated name throws. Each element
        // is cloned because the document is disposed on return, which would invalidate the
        // originals.
        return doc.RootElement.GetProperty("root").GetProperty("children").EnumerateArray()
            .ToDictionary(c => c.GetProperty("name").GetString()!, c => c.Clone());
    }

    /// <summary>(left, bottom, right, top) of a child anchored at the panel's centre.</summary>
    private static (float L, float B, float R, float T) Box(JsonElement node)
    {
        var rect = node.GetProperty("rect");
        // Positions are offsets from the anchor, so edges of different parts can be compared only
        // if all of them are anchored at the same centre point.
        foreach (var a in new[] { "anchorMin", "anchorMax" })
            Assert.Equal([0.5f, 0.5f], rect.GetProperty(a).EnumerateArray().Select(e => e.GetSingle()));
        var size = rect.GetProperty("size").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var pos = rect.GetProperty("pos").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var pivot = rect.GetProperty("pivot").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The pivot is the fraction of the size lying left of and below the position: width 200,
        // pivot 0.5 and position 10 give edges −90 and 110.
        float l = pos[0] - pivot[0] * size[0], b = pos[1] - pivot[1] * size[1];
        return (l, b, l + size[0], b + size[1]);
    }

    [Theory]
    [InlineData("AccountLabel")]
    [InlineData("PasswordLabel")]
    [InlineData("Account")]
    [InlineData("Password")]
    [InlineData("ServerList")]
    [InlineData("LoginButton")]
    [InlineData("Status")]
    public void EveryPartSitsInsideTheFrameWithAMargin(string part)
    {
        const float margin = 24;
        var children = Children();
        var frame = Box(children["Frame"]);
        var box = Box(children[part]);
        // A gap of exactly 24 passes; less on any side fails.
        Assert.True(box.L >= frame.L + margin && box.R <= frame.R - margin, $"{part} spans x {box.L}..{box.R}, the frame {frame.L}..{frame.R}");
        Assert.True(box.B >= frame.B + margin && box.T <= frame.T - margin, $"{part} spans y {box.B}..{box.T}, the frame {frame.B}..{frame.T}");
    }

    [Theory]
    [InlineData("Frame", "panel_frame")]
    [InlineData("Account", "input_field")]
    [InlineData("Password", "input_field")]
    [InlineData("ServerList", "input_field")]
    [InlineData("LoginButton", "btn_common")]
    public void TheFrameFieldsAndButtonDrawTheirSlicedSprites(string part, string sprite)
    {
        // Single makes the test fail if the part has no UiImage or more than one.
        var image = Children()[part].GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "UiImage");
        var fields = image.GetProperty("fields");
        Assert.Equal("Assets/Res/ui/atlas/common.atlas#" + sprite, fields.GetProperty("Sprite").GetProperty("asset").GetString());
        Assert.Equal("Sliced", fields.GetProperty("Type").GetString());
    }

    [Fact]
    public void TheBackdropIsASmoothGradientWithoutABand()
    {
        var image = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Content, "Assets", "Res", "ui", "texture", "login", "backdrop.png")), 3);
        // Starts at row 1 because each row is compared with the one above. Every seventh column is
        // enough to find a band running across the image, and keeps the loop short.
        for (int y = 1; y < image.Height; y++)
            for (int x = 0; x < image.Width; x += 7)
                for (int c = 0; c < 3; c++)
                {
                    // Pixels are stored row by row with three bytes each, so a channel sits at
                    // (row · width + x) · 3 + c. A step from 120 to 128 passes, one to 129 fails.
                    int a = image.Pixels[((y - 1) * image.Width + x) * 3 + c], b = image.Pixels[(y * image.Width + x) * 3 + c];
                    Assert.True(Math.Abs(a - b) <= 8, $"rows {y - 1} and {y} differ by {Math.Abs(a - b)} at x {x}");
                }
    }
}
