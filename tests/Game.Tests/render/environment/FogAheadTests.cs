using System.Reflection;
using System.Text;
using CustomFog;
using Engine;
using Game.Core;
using Game.Render.Environment;

namespace Game.Tests.Render.Environment;

/// <summary>
/// Fog assets read ahead of the first area poll: the fog a later load gives is the one a load on the spot makes,
/// an asset that is missing or refused ends as it does on the spot, and a read still running leaves the load to
/// read the asset itself.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FogAheadTests : IDisposable
{
    private readonly EnvironmentRig m_rig;
    private readonly List<(string Path, Action<byte[]?> Done)> m_asked = new();
    private readonly List<string> m_readNow = new();

    public FogAheadTests()
    {
        GlobalState.ResetAll();
        m_rig = new EnvironmentRig(start: false);
        EnvironmentSources.ReadAsset = path =>
        {
            m_readNow.Add(path);
            return m_rig.Assets.TryGetValue(path, out var b) ? b : null;
        };
        EnvironmentSources.ReadAssetAhead = (path, done) => m_asked.Add((path, done));
    }

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    public static TheoryData<string, string?> Assets => new()
    {
        { "full", """{"m_DistanceFog_Gradient":{"colorKeys":[[1,0,0,0],[0,0,1,1]],"alphaKeys":[[0.5,0],[1,1]]},"m_DistanceFog_MinDistance":900,"m_DistanceFog_MaxDistance":700,"m_DistanceFog_Pow":40,"m_SunFog_Color":[1,0.5,0,1],"m_HeightFog_Color":[0,0,1,1],"m_HeightFog_Density":0.3,"m_LinearHeightFog_Start":20,"m_FogType":2}""" },
        { "empty", "{}" },
        { "corrupt", """{"m_DistanceFog_Pow": 1.2""" },
        { "unknown field", """{"m_Nonsense": 1}""" },
        { "not an object", "[1, 2]" },
        { "missing", null },
    };

    // Delivers the bytes that were asked for and lets the worker's result reach the main thread, a bounded number of frames.
    private void Deliver()
    {
        foreach (var (path, done) in m_asked) done(m_rig.Assets.TryGetValue(path, out var b) ? b : null);
        m_asked.Clear();
        m_rig.Frames(3);
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void AFogReadAheadIsTheFogALoadOnTheSpotMakesAndNeedsNoReadOfItsOwn(string name, string? json)
    {
        const string onTheSpot = "Assets/Res/art/scenes/fog/a/fog_x.asset", ahead = "Assets/Res/art/scenes/fog/b/fog_x.asset";
        if (json != null)
        {
            m_rig.Assets[onTheSpot] = Encoding.UTF8.GetBytes(json);
            m_rig.Assets[ahead] = Encoding.UTF8.GetBytes(json);
        }
        using var log = new LogCapture();
        var expected = FogData.Load(onTheSpot);
        var spotLines = log.Entries.Count(l => l.Message.Contains("fog_x.asset", StringComparison.Ordinal));

        FogData.LoadAhead(ahead);
        Deliver();
        m_readNow.Clear();
        var early = FogData.Load(ahead);

        Assert.True((expected == null) == (early == null), $"{name}: on the spot {expected}, ahead {early}");
        if (expected != null) AssertSameFog(expected, early!);
        // A missing asset is left to the load, which reads it and logs it as always; anything else needed no read.
        Assert.Equal(json == null ? [ahead] : [], m_readNow);
        // Every refusal or absence is logged once, as a load on the spot logs it once.
        Assert.Equal(spotLines * 2, log.Entries.Count(l => l.Message.Contains("fog_x.asset", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALoadBeforeTheReadAheadHasFinishedReadsTheAssetAndTheLateResultChangesNothing()
    {
        const string path = "Assets/Res/art/scenes/fog/fog_late.asset";
        m_rig.Assets[path] = EnvironmentRig.FogJson(10, 200, "[[1,0,0,0],[0,0,1,1]]");
        FogData.LoadAhead(path);

        var now = FogData.Load(path);
        Assert.NotNull(now);
        Assert.Equal([path], m_readNow);

        Deliver();
        Assert.Same(now, FogData.Load(path));
        Assert.Equal([path], m_readNow);
    }

    [Fact]
    public void TheSwitchsBeginningReadsAheadEveryFogTheAreasAndWeathersNameSoTheFirstPollReadsNone()
    {
        m_rig.Start();
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_INIT_SCENE, [new DataLevelSendInfo { ToMapID = 1 }]);
        // The list of fogs comes from a worker; the next poll, half a second on, asks for their bytes.
        m_rig.Seconds(0.6f);
        // The first area's fog may have been read by the first poll already; the other area's is asked for.
        // Named by an area and by a weather, it is asked for once; the default fog is asked for with them.
        Assert.Single(m_asked, a => a.Path == EnvironmentRig.Fog2);
        Assert.Contains(FogManager.DefaultFogPath, m_asked.Select(a => a.Path));
        Deliver();

        m_readNow.Clear();
        m_rig.Player.Transform.Position = new System.Numerics.Vector3(150, 0, 50);
        m_rig.Seconds(0.6f);
        Assert.Contains(2, m_rig.Events.Where(e => e.id == EventDef.EVENT_ENVIRONMENT_AREA_CHANGED).Select(e => (int)e.args[0]));
        Assert.DoesNotContain(EnvironmentRig.Fog2, m_readNow);
        Assert.Equal(400, EnvirmonmentParam.CreatePreferredParam().GetFog()!.m_DistanceFog_MaxDistance);
    }

    private static void AssertSameFog(FogData expected, FogData actual)
    {
        foreach (var f in typeof(FogData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.GetValue(expected) is Gradient g)
            {
                var h = (Gradient)f.GetValue(actual)!;
                Assert.Equal(g.ColorKeys, h.ColorKeys);
                Assert.Equal(g.AlphaKeys, h.AlphaKeys);
                Assert.NotSame(g, h);
            }
            else Assert.Equal(f.GetValue(expected), f.GetValue(actual));
        }
        Assert.Equal(expected.Name, actual.Name);
    }
}
