using System.Text;
using ContentGen;
using Engine;

namespace Game.Tests.Ui.Widgets;

/// <summary>The committed widget sample panel is what its generator makes today and reads as a template.</summary>
public sealed class WidgetSampleContentTests
{
    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "LoadingConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheCommittedSamplePanelIsWhatTheGeneratorMakes()
    {
        var output = new OutputSet();
        Families.Find("widgets")!.Generate(output);
        var (path, bytes) = Assert.Single(output.Files);
        Assert.Equal(WidgetSampleFamily.TemplatePath, path);
        var committed = Path.Combine(Content(), path);
        Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- widgets`");
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
        var root = TemplateReader.Parse(path, bytes, _ => null, out var error);
        Assert.True(root != null, error);
        Assert.Contains("UIWidgetSample", Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(Content(), "Assets/Res/ui/UI.tmpl"))));
    }
}
