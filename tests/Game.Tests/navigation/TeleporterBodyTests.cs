/*
 * Checks the body that ViewEntityManager resolves for teleporters 101 and 103 against the content
 * tree found from the repository root. The theory method points the static config loader at
 * content/configs/mp, runs Check, and clears the load settings in a finally block, so a failed
 * assertion can't leave them set for the next test in the collection. Check then follows the
 * resolved template path to the animator controller beside it.
 */
using Engine;
using Game.Config;

namespace Game.Tests.Navigation;

/// <summary>The open world's teleporters take their body from their teleporter record, as the committed tables give it.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TeleporterBodyTests
{
    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    [Theory]
    [InlineData(101)]
    [InlineData(103)]
    public void ATeleportersBodyIsTheTeleporterModelWithItsThreeClips(int id)
    {
        string folder = Path.Combine(Content, "configs", "mp") + "/";
        using var tables = new Game.Tests.Core.ConfigTableFixture(folder);
        ConfigDataMP.SetLoadInfo(folder, null, "", "chs");
        try
        {
            Check(id);
        }
        finally
        {
            ConfigDataMP.SetLoadInfo(null, null, null, null);
        }
    }

    private static void Check(int id)
    {
        var entity = new Game.Net.Teleporter { classType = Game.Entity.ClassType.Teleporter, teleporterId = id };
        var t = Game.Entity.ViewEntityManager.ResolveTemplate(entity);
        Assert.Equal(ContentGen.Characters.CharacterFamily.TemplatePath("teleporter"), t.resourcePr);
        Assert.Equal(id, t.templetID);
        // The directory comes from the resolved template, so a wrong resourcePr already fails when
        // the controller is read. The state names are compared in order.
        string dir = Path.Combine(Content, Path.GetDirectoryName(t.resourcePr)!);
        var controller = AnimatorController.Read(File.ReadAllText(Path.Combine(dir, "teleporter.actl")))!;
        var clips = controller.Layers[0].States.Select(s => s.Name).ToList();
        Assert.Equal(["idle01", "idle02", "beCatched"], clips);
        // An unknown teleporter has no body, as a missing record of any class.
        Assert.Equal("", Game.Entity.ViewEntityManager.ResolveTemplate(new Game.Net.Teleporter { classType = Game.Entity.ClassType.Teleporter, teleporterId = 999 }).resourcePr);
    }
}
