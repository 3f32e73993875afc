using Engine;
using Game.Core;
using Game.Features;
using Game.Render;
using Game.Tests.Resources;

namespace Game.Tests.Render;

/// <summary>The looks' assets out of the committed bundles: the frozen look's ice texture and the building outline materials.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShippedLookTests : IDisposable
{
    private readonly ShippedContentRig m_rig = new();

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void TheFrozenLookTakesTheShippedIceTexture()
    {
        var root = new SceneObject("character");
        var skin = new SceneObject("body", root.Transform).Add<SkinnedMeshRenderer>();
        ShaderUtils.SwitchFrozenEffect(root.Transform, true);
        var block = new PropertyBlock();
        Assert.True(m_rig.Host.StepUntil(() =>
        {
            skin.GetPropertyBlock(block);
            return block.GetFloat(ShaderUtils.CharacterFrozenEffctToggle) > 0;
        }));
        Assert.NotNull(block.GetTexture(ShaderUtils.CharacterFrozenIceTex));
    }

    [Fact]
    public void TheBuildingOutlineMaterialsLoadFromTheBundles()
    {
        var m = DoraZaduBuildingManager.Instance;
        // Whatever an earlier test left kept goes first, so these are loaded here.
        EngineObject.DestroyNow(m.outlineMaterial1);
        EngineObject.DestroyNow(m.outlineMaterial2);
        Assert.NotNull(m.outlineMaterial1);
        Assert.Equal("build_outline_fill", m.outlineMaterial1!.Name);
        Assert.NotNull(m.outlineMaterial2);
        Assert.NotSame(m.outlineMaterial1, m.outlineMaterial2);
    }
}
