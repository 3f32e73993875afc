/*
 * Follows a summon's body from its creep id to the merged model. The constructor writes creep and
 * model tables to the fixture's folder and replaces the static appearance loader with one that
 * only records requests. RefreshAppearance therefore loads nothing by itself; the test hands a
 * model to the finish callback and then checks the scale and the merged nodes.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Resources;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>A summon's body: its creep's whole model, merged into the view and scaled by the creep's ratio.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewSummonAppearanceTests : IDisposable
{
    private const string Model = "Assets/Res/art/characters/monster/m01.tmpl";
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly List<(string path, AppearanceParam param)> m_requests = new();

    public ViewSummonAppearanceTests()
    {
        // The loader is static and outlives the test, which is why Dispose resets it.
        ViewEntity.AppearanceLoader = (_, path, _, param) => m_requests.Add((path, param));
        var creeps = new creep_bases
        {
            m_items =
            {
                [1] = new creep_base { m_Id = 1, m_resource = "m01" },
                [2] = new creep_base { m_Id = 2, m_resource = "m01", m_modelScaleRatio = 1.5f },
                [3] = new creep_base { m_Id = 3, m_resource = "none" },
            },
        };
        File.WriteAllBytes(m_tables.Folder + "chs/creep_base.txt", MessagePackSerializer.Serialize(creeps, ConfigSerializer.PlainOptions));
        var models = new modelRes_monsterRess { m_items = { ["m01"] = new modelRes_monsterRes { m_Id = "m01", m_resourcePath = Model } } };
        File.WriteAllBytes(m_tables.Folder + "chs/modelRes_monsterRes.txt", MessagePackSerializer.Serialize(models, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        ViewEntity.ResetAppearanceSourcesForTests();
        m_tables.Dispose();
        m_host.Dispose();
    }

    // The creep row names the model and the ratio (0 meaning 1); a creep whose model has no row, or no creep row at
    // all, loads nothing.
    [Theory]
    [InlineData(1, true, 1f)]
    [InlineData(2, true, 1.5f)]
    [InlineData(3, false, 0.5f)]
    [InlineData(9, false, 0.5f)]
    public void TheSummonWearsItsCreepsWholeModel(int creep, bool loads, float scale)
    {
        var view = new SceneObject("summon").Add<ViewSummon>();
        view.templetID = creep;
        // Starting at 0.5 tells the outcomes apart: a creep without a ratio ends at 1, while one
        // that loads nothing keeps 0.5.
        view.Transform.LocalScale = new Vector3(0.5f);

        view.RefreshAppearance();

        if (!loads)
        {
            Assert.Empty(m_requests);
            Assert.Equal(new Vector3(scale), view.Transform.LocalScale);
            return;
        }
        var (path, param) = Assert.Single(m_requests);
        Assert.Equal(Model, path);
        Assert.Equal(AppearancePart.Whole, param.appearancePart);
        var model = new SceneObject("m01");
        new SceneObject("body", model.Transform).Add<SkinnedMeshRenderer>();
        model.Activate(false);
        // The recorded param goes back unchanged, since it carries the part (Whole) that the
        // request was made for.
        view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_bIsDone = true, m_oAssetObject = model, m_oParam = param, m_strAssetName = path }, path);

        Assert.Equal(new Vector3(scale), view.Transform.LocalScale);
        // The node "body" existed only in the loaded model, so finding it under the view proves
        // the merge.
        Assert.NotNull(view.Transform.FindPath("body"));
    }
}
