/*
 * Starts the game on a copy of the repository's config tables, once per interface language, and
 * checks the light of the object named ModelLight once a first login request has been counted. The
 * tables and the sample bundles have to be in place before Boot, because the light's values come
 * from rows read during start-up.
 */
using Engine;
using Game.Tests.Config;
using Game.Tests.Core;

namespace Game.Tests.Ui;

/// <summary>The light of the interface's character models, set from the sample tables at start-up.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ModelLightSampleTests
{
    private static readonly string PackagedConfigs = Path.Combine(GeneratedCodeTests.RepositoryRoot(), "content", "configs");

    [Theory]
    [InlineData("chs")]
    [InlineData("en")]
    public void TheModelLightTakesTheInterfaceEnvironmentRow(string language)
    {
        using var run = new StartupRun();
        foreach (var file in Directory.EnumerateFiles(PackagedConfigs, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source root keeps the folder layout, so
            // content/configs/mp/x.txt lands in Android/configs/mp/x.txt under this run's own
            // persistent root.
            string to = Path.Combine(run.PersistentRoot, "Android", "configs", Path.GetRelativePath(PackagedConfigs, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        run.UseSampleBundles();
        run.Boot("{ \"AppVersion4Stop\": \"1.0\", \"Languages\": [\"" + language + "\"], \"Channel\": 1 }");
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));

        var light = SceneObject.FindByName("ModelLight")?.Get<Light>();
        Assert.NotNull(light);
        Assert.Equal(1.2f, light.Intensity, 3);
        // The channels are bytes over 255, so green is about 0.957 and blue about 0.878, compared
        // to three decimals.
        Assert.Equal(244 / 255f, light.Color.G, 3);
        Assert.Equal(224 / 255f, light.Color.B, 3);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("model light", StringComparison.Ordinal));
    }
}
