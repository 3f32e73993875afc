/*
 * Asks CombatFx for effect objects by ring id against the shipped content that the rig opens, and
 * steps the rig's host until the callback has delivered a list. One id with a row must give a
 * tinted, textured decal, and one without must still give an object. The cast bar's end effect is
 * checked directly, with no request.
 */
using AssetBundles;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Combat;
using Game.Resources;
using Game.Tests.Core;
using Game.Tests.Resources;

namespace Game.Tests.Combat;

/// <summary>The ring ids of the shipped tables load the shipped decals out of the committed bundles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CombatContentTests : IDisposable
{
    private readonly ShippedContentRig m_rig = new("fx_fx.txt");

    public void Dispose()
    {
        m_rig.Dispose();
    }

    [Theory]
    [InlineData(31600010, 255, 42)]   // the red ring
    [InlineData(31600011, 60, 255)]   // the green ring
    public void ARingIdGivesADecalWithItsOwnTintedTexturedMaterial(int id, int red, int green)
    {
        var owner = new SceneObject("owner").Add<ViewEntity>();
        List<SceneObject>? got = null;
        // The callback's assignment doubles as the completion flag: got stays null until the list
        // is delivered, and StepUntil ends on that.
        CombatFx.DefaultRequest(id, owner, list => got = list);
        Assert.True(m_rig.Host.StepUntil(() => got != null));
        var decal = Assert.Single(got!).FindInTree<DecalProjector>();
        Assert.NotNull(decal);
        var mat = decal!.Material!;
        // Only red and green are compared, as 8-bit channels; blue and alpha are left open.
        Assert.Equal((red, green), (mat.GetColor(DecalProjector.TintColor).R8, mat.GetColor(DecalProjector.TintColor).G8));
        Assert.Equal(64, mat.GetTexture("_MainTex")!.Width);
        Assert.True(decal.OrthographicSize > 0);
    }

    [Fact]
    public void AnIdWithoutARowStillGetsAnEmptyObject()
    {
        var owner = new SceneObject("owner").Add<ViewEntity>();
        List<SceneObject>? got = null;
        // The callback must come even for an unknown id, with exactly one object named "fx_" plus
        // the id, so a caller waiting on it does not hang.
        CombatFx.DefaultRequest(31699999, owner, list => got = list);
        Assert.True(m_rig.Host.StepUntil(() => got != null));
        var obj = Assert.Single(got!);
        Assert.Equal("fx_31699999", obj.Name);
        Assert.Null(obj.FindInTree<DecalProjector>());
    }

    [Fact]
    public void TheCastBarsEndEffectIsTheShippedTemplate()
    {
        var fx = ChargeBar.EndFxFactory();
        Assert.Equal(ChargeBar.EndFxName, fx!.Name);
        Assert.IsType<ObjectTemplate>(BaseAssetPool.Instance.GetAsset(ChargeBar.EndFxTemplatePath, typeof(ObjectTemplate)));
    }
}
