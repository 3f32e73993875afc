/*
 * Runs the widgets generator and compares its single output byte for byte with the committed file,
 * so changing either one alone fails the test. The generated bytes must also parse as a template.
 */
using System.Text;
using ContentGen;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Ui.Widgets;

/// <summary>The committed widget sample panel is what its generator makes today and reads as a template.</summary>
public sealed class WidgetSampleContentTests
{
    [Fact]
    public void TheCommittedSamplePanelIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("widgets")!.Generate(output);
        var (path, bytes) = Assert.Single(output.Files);
        Assert.Equal(WidgetSampleFamily.TemplatePath, path);
        var committed = Path.Combine(UiContentTests.Content(), path);
        Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- widgets`");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        // The lookup passed in returns null for whatever it is asked, so the panel must parse
        // without outside help.
        var root = TemplateReader.Parse(path, bytes, _ => null, out var error);
        Assert.True(root != null, error);
        // The shared UI template must mention the panel too.
        Assert.Contains("UIWidgetSample", Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(UiContentTests.Content(), "Assets/Res/ui/UI.tmpl"))));
    }
}
