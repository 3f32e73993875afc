/*
 * Runs two effect rows through EffectManager against the shipped content and checks what is
 * spawned. Each test builds an owner with named nodes, starts the asynchronous creation through
 * ViewEntity.RunFx, and steps the rig's host until the callback delivers the transforms. Nothing
 * may be asserted before that callback, as the list stays null until then.
 */
using System.Numerics;
using AssetBundles;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Resources;
using Game.Tests.Core;
using Game.Tests.Resources;

namespace Game.Tests.Render;

/// <summary>The shipped effect rows spawn the generated templates out of the committed bundles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class EffectContentTests : IDisposable
{
    private const uint LodBurst = 31790004, TwinSpark = 31790001;
    private readonly ShippedContentRig m_rig = new("fx_fx.txt");

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// The nodes are registered by name in m_nodeDic by hand, because no model is loaded that could
    /// supply them; an effect row finds its attachment points there.
    /// </summary>
    private static ViewEntity Owner(params string[] nodes)
    {
        var go = new SceneObject("owner");
        var view = go.Add<ViewEntity>();
        view.m_poolType = ObjectPoolManager.PoolType.Particle;
        view.m_trans = go.Transform;
        foreach (var n in nodes) view.m_nodeDic[n] = new SceneObject(n, go.Transform).Transform;
        return view;
    }

    [Fact]
    public void TheBurstRowGivesThreeLevelsAndTheNearOneShows()
    {
        var cam = new SceneObject("camera").Add<Camera>();
        cam.Object.Tag = "MainCamera";
        List<Transform>? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(LodBurst, Vector3.Zero, Vector3.Zero, Owner("hit"), null, l => got = l, 0));
        Assert.True(m_rig.Host.StepUntil(() => got != null));
        var fx = Assert.Single(got!);
        var group = fx.Object.Get<FxLodGroup>();
        Assert.NotNull(group);
        // The camera and the effect are both at the origin, so the distance is zero and these
        // frames let the group settle on level 0.
        m_rig.Host.Step(3);
        Assert.All(group!.lodList, l => Assert.NotNull(l));
        Assert.Equal(0, group.currentLodId);
        Assert.True(group.lod0!.Object.ActiveInTree);
        Assert.False(group.lod1!.Object.SelfActive || group.lod2!.Object.SelfActive);
        // Level 2 is inactive here, so its renderers must be counted with includeInactive;
        // otherwise the count would be 0 and the comparison would prove nothing.
        Assert.True(group.lod0.Object.FindAllInTree<MeshRenderer>().Count > group.lod2.Object.FindAllInTree<MeshRenderer>(includeInactive: true).Count);
    }

    [Fact]
    public void TheTwinRowPutsOneSparkAtEachOfItsTwoNodes()
    {
        var owner = Owner("root", "head");
        List<Transform>? got = null;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(TwinSpark, Vector3.Zero, Vector3.Zero, owner, null, l => got = l, 0));
        Assert.True(m_rig.Host.StepUntil(() => got != null));
        Assert.Equal(2, got!.Count);
        // The results follow the row's node order, with the head's spark second, parented directly
        // to that node.
        Assert.Same(owner.m_nodeDic["head"], got[1].Parent);
    }
}
