using Game.Config;
using Game.Entity;

namespace Game.Tests.Features;

/// <summary>The open world's gatherables take their body, name and size from their pick row, as the committed tables give them.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GatherableBodyTests
{
    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    [Theory]
    [InlineData(9101, ContentGen.Features.GatherFamily.LockTemplate, "八卦锁")]
    [InlineData(9103, ContentGen.Features.GatherFamily.SpiritTemplate, "灵聚")]
    // A row without a model or a scale gives no body, and the size stays the model's own.
    [InlineData(9102, "", "八卦锁")]
    // An unknown gatherable has no body, as a missing record of any class.
    [InlineData(9999, "", "")]
    public void AGatherablesBodyComesFromItsPickRow(int row, string template, string name)
    {
        string folder = Path.Combine(Content, "configs", "mp") + "/";
        using var tables = new Game.Tests.Core.ConfigTableFixture(folder);
        ConfigDataMP.SetLoadInfo(folder, null, "", "chs");
        try
        {
            var t = ViewEntityManager.ResolveTemplate(new Game.Net.EntityCommon { classType = ClassType.Collection, collectionId = row });
            Assert.Equal((template, name, 1f, row), (t.resourcePr, t.templetName, t.scale, t.templetID));
            if (template.Length > 0) Assert.True(File.Exists(Path.Combine(Content, template)), template + " is not in the content");
        }
        finally
        {
            ConfigDataMP.SetLoadInfo(null, null, null, null);
        }
    }
}
