/*
 * Keeps three sources of the mini map in step: the picture generator's constants, the Lua script's
 * constants and the panel template's layout. One test regenerates the picture in memory and
 * compares bytes; the other reads script and template as plain text and JSON, so no engine host is
 * started. Changing the map's corner, span or zoom in one place alone fails here.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using ContentGen;
using ContentGen.World;
using Game.Tests.Ui;

namespace Game.Tests.Ui.Hud;

/// <summary>
/// The mini map's picture is what the generator makes, and the main screen lays it where the markers are placed:
/// the script's corner, span and zoom and the picture node's size agree with the picture's own ground.
/// </summary>
public sealed partial class MiniMapContentTests
{
    [Fact]
    public void TheCommittedPictureIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("minimap")!.Generate(output);
        // The family must produce one file only, and under the path that the other test expects in
        // the template.
        var (path, bytes) = Assert.Single(output.Files);
        Assert.Equal(MiniMapFamily.Picture, path);
        var committed = Path.Combine(UiContentTests.Content(), path);
        Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- minimap`");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
    }

    /// <summary>
    /// Matches only plain unsigned numbers on a line of their own. A negative value, an expression
    /// or a trailing comment is not matched, and the count of three then fails.
    /// </summary>
    [GeneratedRegex(@"^local (MapCorner|MapWorldSize|MapZoom) = ([0-9.]+)\s*$", RegexOptions.Multiline)]
    private static partial Regex MapConstant();

    [Fact]
    public void TheMainScreenLaysThePictureUnderTheMarkers()
    {
        string script = File.ReadAllText(Path.Combine(UiContentTests.Content(), "Lua/UI/UIMainCityPanel.lua"));
        var values = MapConstant().Matches(script).ToDictionary(m => m.Groups[1].Value, m => float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(3, values.Count);
        Assert.Equal(MiniMapFamily.Corner, values["MapCorner"]);
        Assert.Equal(MiniMapFamily.Span, values["MapWorldSize"]);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(UiContentTests.Content(), "Assets/Res/ui/prefab/UIMainCityPanel.tmpl")));
        var picture = Find(doc.RootElement.GetProperty("root"), "Picture")!.Value;
        var size = picture.GetProperty("rect").GetProperty("size").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Both sides must equal span times zoom: a span of 200 at zoom 2 would need a picture of
        // 400 by 400.
        Assert.Equal([MiniMapFamily.Span * values["MapZoom"], MiniMapFamily.Span * values["MapZoom"]], size);
        // Reads the first component, so the image must stay first in the node's component list.
        var texture = picture.GetProperty("components")[0].GetProperty("fields").GetProperty("Texture").GetProperty("asset").GetString();
        Assert.Equal(MiniMapFamily.Picture, texture);
    }

    /// <summary>
    /// Depth-first search that tests the node before its children and returns the first match; null
    /// means that neither the node nor its descendants bear the name.
    /// </summary>
    private static JsonElement? Find(JsonElement node, string name)
    {
        if (node.GetProperty("name").GetString() == name) return node;
        if (!node.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
