using System.Numerics;
using System.Runtime.CompilerServices;
using BundleTool;
using Engine;
using Game.Core;
using Game.Resources;
using Game.Tests.Resources;
using Game.Util;
using PoolType = Game.Core.ObjectPoolManager.PoolType;

namespace Game.Tests.Core.Services;

/// <summary>
/// A pooled effect read out of bundles our tool wrote: a copy taken out of the pool draws the same whether its
/// template was built ahead, on demand, or spawned again after every earlier copy went, across the asset sweeps
/// and collections of a scene change in between.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ObjectPoolManagerBundleTests : IDisposable
{
    private const string EffectPath = "Assets/Res/art/fx/weather/drizzle.tmpl";
    private const string MeshPath = "Assets/Res/art/fx/weather/drizzle.glb";
    private const string MaterialPath = "Assets/Res/art/fx/weather/drizzle.mat";
    private readonly BundleFixture m_f = new();

    public ObjectPoolManagerBundleTests()
    {
        ObjectPoolManager.ResetForTests();
        var streaks = new MeshData
        {
            Name = "streaks",
            Positions = [new(0, 0, 0), new(0.1f, 0, 0), new(0, 2, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UV = [new(0, 0), new(1, 0), new(0, 1)],
            Triangles = [0, 1, 2],
        };
        var effect = BundleFixture.Bundle(CommonUtility.GetBundleName(EffectPath),
            (EffectPath, BundleFixture.Text("{\"format\":\"tmpl/1\",\"root\":{\"name\":\"drizzle\",\"components\":[{\"type\":\"ParticleSystem\"}],"
                + "\"children\":[{\"name\":\"drizzle_drops\",\"components\":[{\"type\":\"MeshRenderer\",\"fields\":{\"m_mesh\":{\"asset\":\"" + MeshPath
                + "\"},\"sharedMaterials\":[{\"asset\":\"" + MaterialPath + "\"}]}}]}]}}")),
            (MeshPath, MeshFileWriter.Write(streaks)),
            (MaterialPath, BundleFixture.Text("""{"format":"mat/1","shader":"Rovask/Fx/Unlit","queue":3000,"colors":{"_Color":"#B9CCE0C0"}}""")));
        var bundles = m_f.Standard();
        bundles.Add(effect);
        m_f.Init(bundles);
        var eye = new SceneObject("eye");
        eye.KeepAcrossLoads();
        eye.Add<Camera>();
        eye.Transform.Position = new Vector3(0, 1, -6);
    }

    public void Dispose()
    {
        m_f.Dispose();
        GlobalState.ResetAll();
    }

    private static ObjectPoolManager Pools => ObjectPoolManager.Instance;

    // Built in a frame of its own, so that no local of the test keeps the loaded template alive for the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool BuildAhead() => Pools.PrewarmTemplate(EffectPath, PoolType.Particle);

    // What a scene change does between the build and the area change that asks for the effect: the asset cache is
    // forgotten, garbage is collected, and the asset pool's sweep runs.
    private void SceneChange()
    {
        Assets.UnloadUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        m_f.Host.Step(60);
    }

    private Transform Spawn()
    {
        Transform? spawned = null;
        GlobalRoutineHost.StartRoutine(Pools.SpawnAsync(EffectPath, Vector3.Zero, Quaternion.Identity, null, PoolType.Particle, null, t => spawned = t, -1));
        Assert.True(m_f.Host.StepUntil(() => spawned != null, 30));
        return spawned!;
    }

    private void AssertDraws(Transform effect)
    {
        m_f.Host.Step(1);
        Assert.True(effect.Object.ActiveInTree);
        var system = effect.Object.Get<ParticleSystem>();
        Assert.True(EngineObject.IsAlive(system));
        Assert.True(system.ActiveAndEnabled);
        var drops = Assert.Single(effect.Object.FindAllInTree<MeshRenderer>());
        Assert.True(EngineObject.IsAlive(drops.SharedMesh), "the copy's mesh was destroyed");
        Assert.Equal(3, drops.SharedMesh.Indices.Length);
        Assert.True(EngineObject.IsAlive(drops.SharedMaterial), "the copy's material was destroyed");
        Assert.True(drops.IsVisible, "the camera does not see the copy");
        Assert.True(BaseAssetPool.Instance.GetTemplateReference(EffectPath) >= 2, "the parked template and the copy count as instances");
    }

    [Fact]
    public void ATemplateBuiltAheadStillDrawsWhenTakenOutAfterASceneChange()
    {
        Assert.True(BuildAhead());
        Assert.True(Pools.HasCachedTemplate(EffectPath));
        SceneChange();

        AssertDraws(Spawn());
    }

    [Fact]
    public void ATemplateBuiltOnDemandDrawsAgainAfterItsLastCopyWent()
    {
        var first = Spawn();
        AssertDraws(first);
        // The copy hangs on the camera of the scene that goes, and goes with it.
        EngineObject.DestroyNow(first.Object);
        SceneChange();

        var second = Spawn();
        Assert.NotSame(first, second);
        AssertDraws(second);
    }

    [Fact]
    public void TheSameCopyComesBackDrawingAfterItWasParked()
    {
        Assert.True(BuildAhead());
        var first = Spawn();
        Pools.Despawn(first, PoolType.Particle);
        SceneChange();

        var again = Spawn();
        Assert.Same(first, again);
        AssertDraws(again);
    }

    [Fact]
    public void ThePoolGivesItsTemplatesCountsBackWhenItGoes()
    {
        Assert.True(BuildAhead());
        Assert.Equal(1, BaseAssetPool.Instance.GetTemplateReference(EffectPath));
        EngineObject.DestroyNow(Pools.Object);
        Assert.Equal(0, BaseAssetPool.Instance.GetTemplateReference(EffectPath));
    }

    [Fact]
    public void AnUnpooledSpawnLeavesTheCountToItsCopies()
    {
        var copy = Pools.SpawnSync(EffectPath, Vector3.Zero, Quaternion.Identity, null, PoolType.NoPool)!;
        Assert.Equal(1, BaseAssetPool.Instance.GetTemplateReference(EffectPath));
        EngineObject.DestroyNow(copy.Object);
        Assert.Equal(0, BaseAssetPool.Instance.GetTemplateReference(EffectPath));
        Assert.False(Pools.HasCachedTemplate(EffectPath));
    }
}
