/*
 * Runs the mini-game generator into an output set and compares the result byte for byte with the
 * files under the content folder, so a generator change without regenerated assets fails.
 * Generated templates must also parse, and the shipped UI template must name three mini-game
 * panels.
 */
using ContentGen;
using ContentGen.MiniGames;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Features;

/// <summary>The committed mini-game assets are what their generator makes today, and the templates read.</summary>
public sealed class MiniGamesContentTests
{
    [Fact]
    public void TheCommittedAssetsAreWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("minigames")!.Generate(output);
        // These three keys are pinned first because the loop below would pass on an empty output
        // set.
        Assert.Contains(MiniGamesFamily.RigTemplate, output.Files.Keys);
        Assert.Contains("Resources/Plane.tmpl", output.Files.Keys);
        Assert.Contains("Resources/Paper.mat", output.Files.Keys);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(UiContentTests.Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- minigames`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
            // Only templates go on to the reader; a null root fails with the reader's own error
            // text.
            if (!path.EndsWith(".tmpl", StringComparison.Ordinal)) continue;
            var root = TemplateReader.Parse(path, bytes, _ => null, out var error);
            Assert.True(root != null, error);
        }
        var ui = File.ReadAllText(Path.Combine(UiContentTests.Content(), "Assets/Res/ui/UI.tmpl"));
        foreach (var panel in new[] { "UIDrawingPanel", "UICollectUnlockPanel", "UISpiritGatherPanel" }) Assert.Contains(panel, ui);
    }
}
