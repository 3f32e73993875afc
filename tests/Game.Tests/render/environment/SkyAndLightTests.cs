/*
 * Checks the sky, light and fog controllers through an EnvironmentRig whose sky loads finish only
 * when a test says so. The constructor replaces SkyBoxCtrl.LoadTemplate with a recorder, creates
 * the tagged sky object and only then starts the rig. Tests request skies with CrossFade and
 * finish them with Complete in whatever order they need. The other tests interrupt a light blend,
 * drive a ChangeSkyBox by hand and enable a fog component.
 */
using CustomFog;
using Engine;
using Game.Core;
using Game.Render.Environment;
using Game.Resources;

namespace Game.Tests.Render.Environment;

[Collection(GlobalStateCollection.Name)]
public sealed class SkyAndLightTests : IDisposable
{
    private readonly EnvironmentRig m_rig;
    /// <summary>
    /// Holds each request with its callback and result, so a test can finish loads late or out of
    /// order.
    /// </summary>
    private readonly List<(string path, AsyncLoadCallback done, AsyncLoadResult result)> m_loads = new();
    private Material m_sky = null!;

    public SkyAndLightTests()
    {
        GlobalState.ResetAll();
        // Installed before the rig starts, so loads requested during the start are recorded too.
        SkyBoxCtrl.LoadTemplate = (path, done) =>
        {
            var r = new AsyncLoadResult { m_strAssetName = path };
            m_loads.Add((path, done, r));
            return r;
        };
        // The start is held back until the tagged sky object and its material exist for the
        // controllers to find.
        m_rig = new EnvironmentRig(start: false);
        var skyObject = new SceneObject("sky") { Tag = SkyBoxCtrl.SkyTag };
        skyObject.Add<MeshRenderer>().SharedMaterial = m_sky = new Material(Shaders.ByName("Rovask/Skybox/Gradient")) { Color = Color.Black };
        m_rig.Start();
    }

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Finishes the load at index i, counted from the last time the list was cleared. The result is
    /// filled in before the callback runs, because the callback gets its template from it.
    /// </summary>
    private void Complete(int i, Color color, string? name = null)
    {
        var template = new SceneObject("template");
        template.Activate(false);
        template.Add<MeshRenderer>().SharedMaterial = new Material(Shaders.ByName("Rovask/Skybox/Gradient")) { Color = color };
        var (path, done, result) = m_loads[i];
        result.m_oAssetObject = template;
        result.m_bIsDone = true;
        done(result, name ?? path);
    }

    private SkyBoxCtrl Sky => m_rig.Manager.GetCtrl<SkyBoxCtrl>(EnvironmentManager.CtrlType.SkyBoxCtrl)!;

    private static EnvirmonmentParam SkyBag(string path)
    {
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.SkyParam, path);
        return bag;
    }

    [Fact]
    public void TwoSkiesInQuickSuccessionShowOnlyTheSecondAndTheSameSkyTwiceLoadsOnce()
    {
        m_rig.Frames(2);
        // Drops the requests made while starting, so the indexes below begin at 0.
        m_loads.Clear();
        m_rig.Manager.CrossFade(SkyBag("a"), 0, 0);
        m_rig.Manager.CrossFade(SkyBag("b"), 0, 0);
        // "b" is already the requested sky, so this call must not add a third load.
        m_rig.Manager.CrossFade(SkyBag("b"), 0, 0);
        Assert.Equal(["a", "b"], m_loads.Select(l => l.path));
        // The newer request finishes first. The late "a" must then be ignored, which leaves the
        // sky red and not green.
        Complete(1, Color.Red);
        Complete(0, Color.Green);
        Assert.Equal(Color.Red, Sky.skyMat!.Color);
    }

    [Fact]
    public void ACutInSkyReplacesTheObjectAtOnceAndTheNextSkyReplacesItAgain()
    {
        m_rig.Frames(2);
        m_loads.Clear();
        var first = Sky.skyGo;
        m_rig.Manager.CrossFade(SkyBag("storm_cutin"), 3, 0);
        Complete(0, Color.Blue);
        // The fade lasts 3 seconds, yet the object is swapped as soon as the load finishes, with
        // no frame in between.
        Assert.NotSame(first, Sky.skyGo);
        Assert.Equal(SkyBoxCtrl.SkyTag, Sky.skyGo!.Tag);
        Assert.True(Sky.m_isCutin);
        var cutin = Sky.skyGo;
        // Leaving a cut-in replaces the object too, even though "calm" is an ordinary sky.
        m_rig.Manager.CrossFade(SkyBag("calm"), 3, 0);
        Complete(1, Color.Green);
        Assert.NotSame(cutin, Sky.skyGo);
        Assert.False(Sky.m_isCutin);
    }

    [Fact]
    public void ALightBlendInterruptedByAFogOnlyBagStaysWhereItWas()
    {
        m_rig.Frames(2);
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.LightIntensity, 4f);
        m_rig.Manager.CrossFade(bag, 3, 0);
        m_rig.Seconds(1);
        float at = m_rig.Sun.Intensity;
        Assert.InRange(at, 1.6f, 3.9f);
        m_rig.Manager.CrossFadeFog(EnvironmentRig.Fog2);
        // Longer than the 2 seconds the light blend had left, so a blend that was still running
        // would have reached 4 by now.
        m_rig.Seconds(3.5f);
        Assert.Equal(at, m_rig.Sun.Intensity, 3);
    }

    [Fact]
    public void AChangeSkyBoxWithAFirstDurationOfZeroEndsOnItsFirstFrameAndKeepsTheElapsedTime()
    {
        var o = new SceneObject("change");
        var change = o.Add<ChangeSkyBox>();
        change.lastChangeDuring = 0;
        change.isStart = true;
        m_rig.Frames(1);
        Assert.False(change.isStart);
        // The elapsed time of that one frame becomes the next duration, so the 0 is replaced by a
        // small positive value.
        Assert.Equal(change.curChangeDuring, change.lastChangeDuring, 5);
        Assert.True(change.lastChangeDuring > 0 && change.lastChangeDuring <= ChangeSkyBox.maxChangeDuring);
    }

    [Fact]
    public void AFogComponentSetsTheFogWhenItIsEnabled()
    {
        m_rig.Frames(2);
        var fog = FogData.Parse(EnvironmentRig.FogJson(3, 30, "[[0,0,0,0]]"), "scene fog")!;
        var o = new SceneObject("fog");
        // Inactive while the component is added, so that it is enabled only after its fog data has
        // been assigned.
        o.Activate(false);
        o.Add<FogComponentController>().m_CurrentUsingFogData = fog;
        o.Activate(true);
        Assert.Same(fog, FogManager.Instance.FogDataParams);
        // The 3 and 30 are the distances given to FogJson. They are published on activation,
        // without a frame being run.
        Assert.Equal(new System.Numerics.Vector4(3, 30, 5, 0), Shaders.GetGlobalVector(FogManager.DistanceFogParam1));
    }
}
