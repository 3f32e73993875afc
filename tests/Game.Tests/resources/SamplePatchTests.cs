using Game.Tests.Config;

namespace Game.Tests.Resources;

/// <summary>The sample patch lays its files over the packaged content: it must change only what it means to.</summary>
public class SamplePatchTests
{
    private static readonly string Root = GeneratedCodeTests.RepositoryRoot();

    [Fact]
    public void ThePatchedMainScriptDiffersFromThePackagedOneOnlyInItsStartLine()
    {
        var packaged = File.ReadAllText(Path.Combine(Root, "content", "Lua", "GameMain.lua"));
        var patched = File.ReadAllText(Path.Combine(Root, "tools", "BundleTool", "sample-patch", "1.0.0.1", "Lua", "GameMain.lua"));
        // A stale copy would undo later changes of the main script for every patched client.
        Assert.Equal(packaged.Replace("Log.Info(\"GameMain started\")", "Log.Info(\"GameMain started (patch 1.0.0.1)\")"), patched);
        Assert.NotEqual(packaged, patched);
    }

    [Fact]
    public void ThePatchedUiRootDiffersFromThePackagedOneOnlyInItsTitle()
    {
        var packaged = File.ReadAllText(Path.Combine(Root, "content", "Assets", "Res", "ui", "UI.tmpl"));
        var patched = File.ReadAllText(Path.Combine(Root, "tools", "BundleTool", "sample-patch", "1.0.0.1", "Assets", "Res", "ui", "UI.tmpl"));
        // A stale copy took the panels and the HUD camera added since away from every patched client.
        Assert.Equal(packaged.Replace("\"Text\": \"欢迎\",", "\"Text\": \"欢迎 · 1.0.0.1\","), patched);
        Assert.NotEqual(packaged, patched);
    }
}
