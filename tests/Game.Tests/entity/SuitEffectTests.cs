using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Render;

namespace Game.Tests.Entity;

/// <summary>The gear suit's effect at its node and its rim light on the body, shown, hidden by the high bits and brought back.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SuitEffectTests : IDisposable
{
    private const string Template = "Assets/Res/fx/suit_glow.tmpl";
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_spawned = new();
    private readonly List<Transform> m_released = new();

    public SuitEffectTests()
    {
        // Suit levels 5 and 6 both give effect level 2; level 7 gives 3, which has no effect row.
        ViewEntity.SuitSetRows = level => level switch
        {
            5 or 6 => new gearEnhance_setEffect { m_Id = level, m_setFxLevel = 2 },
            7 => new gearEnhance_setEffect { m_Id = level, m_setFxLevel = 3 },
            _ => null,
        };
        ViewEntity.SuitFxRows = level => level == 2
            ? new fx_gearSetFx { m_Id = 2, m_hangPoint = "Spine", m_templateName = Template, m_RimStrength = 1.5f, m_RimPow = 2, m_RimRange = 0.4f, m_RimColorR = 1, m_RimColorG = 0.5f, m_RimColorB = 0, m_RimColorA = 1 }
            : null;
        EffectManager.Spawner = (path, pos, rot, _) =>
        {
            m_spawned.Add(path);
            return new SceneObject(path).Transform;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        EffectManager.Releaser = (fx, _) => m_released.Add(fx);
    }

    public void Dispose()
    {
        ViewEntity.ResetSuitRowsForTests();
        EffectManager.ResetForTests();
        m_host.Dispose();
    }

    private static (ViewAvatar view, Material mat, Transform spine) View()
    {
        var obj = new SceneObject("avatar");
        var view = obj.Add<ViewAvatar>();
        view.m_entity = new Game.Net.Avatar { id = 7 };
        var body = new SceneObject("body", obj.Transform);
        var mat = new Material(null, "skin");
        body.Add<SkinnedMeshRenderer>().SharedMaterial = mat;
        var bip = new SceneObject("Bip001", body.Transform);
        var spine = new SceneObject("Spine", bip.Transform);
        view.currentBody = body;
        return (view, mat, spine.Transform);
    }

    [Fact]
    public void ASuitLevelHangsItsEffectAndLightsTheRimAndTheHighBitsHideItUntilTheyClear()
    {
        var (view, mat, spine) = View();
        view.SuitLevel = 5;
        m_host.Step(2);
        var fx = Assert.Single(view.m_suitFxList);
        Assert.Same(spine, fx.Parent);
        Assert.Equal(Vector3.Zero, fx.LocalPosition);
        Assert.Equal(Game.Core.GlobalConst.FXType.Gear, fx.Object.Get<FxInfo>()!.FxType);
        Assert.True(mat.IsKeywordEnabled(ViewEntity.SuitRimKeyword));
        Assert.Equal(1.5f, mat.GetFloat(ViewEntity.SuitRimStrength));
        Assert.Equal(0.4f, mat.GetFloat(ViewEntity.SuitRimRange));
        Assert.Equal(0.5f, mat.GetColor(ViewEntity.SuitRimColor).G, 3);

        // Another suit level of the same effect level changes nothing.
        view.SuitLevel = 6;
        m_host.Step(2);
        Assert.Equal([Template], m_spawned);

        // 0x85: hidden, the rim off; 5 again brings it back at the unchanged effect level.
        view.SuitLevel = 0x85;
        m_host.Step(2);
        Assert.Empty(view.m_suitFxList);
        Assert.Equal([fx], m_released);
        Assert.False(mat.IsKeywordEnabled(ViewEntity.SuitRimKeyword));
        view.SuitLevel = 5;
        m_host.Step(2);
        Assert.Single(view.m_suitFxList);
        Assert.Equal(2, m_spawned.Count);
        Assert.True(mat.IsKeywordEnabled(ViewEntity.SuitRimKeyword));
    }

    // An effect level without its row takes the effect and the rim light away; a view without an entity shows nothing.
    [Fact]
    public void ALevelWithoutAnEffectRowClearsTheSuitAndAnUnboundViewShowsNone()
    {
        var (view, mat, _) = View();
        view.SuitLevel = 5;
        m_host.Step(2);
        view.SuitLevel = 7;
        m_host.Step(2);
        Assert.Empty(view.m_suitFxList);
        Assert.False(mat.IsKeywordEnabled(ViewEntity.SuitRimKeyword));
        Assert.Equal(3, view.m_suitEffectLevel);

        var (unbound, _, _) = View();
        unbound.m_entity = null;
        unbound.SuitLevel = 5;
        m_host.Step(2);
        Assert.Empty(unbound.m_suitFxList);
    }
}
