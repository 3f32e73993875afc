/*
 * Drives the environment manager through the two-area world of EnvironmentRig and checks what
 * reaches the sun, the shader globals, the weather effect and the event list. A test either moves
 * or removes the player and runs frames until the area poll reacts, or calls CrossFade directly
 * with a hand-made bag, a duration and a priority. The manager, fog and pools live in static
 * state, so GlobalState is reset before the rig is built and again after it is disposed. Event
 * counts include the fade of the initial scene load, which is why tests take a count first and
 * compare against it.
 */
using System.Numerics;
using CustomFog;
using Engine;
using Game.Core;
using Game.Render.Environment;

namespace Game.Tests.Render.Environment;

[Collection(GlobalStateCollection.Name)]
public sealed class EnvironmentManagerTests : IDisposable
{
    private readonly EnvironmentRig m_rig;

    public EnvironmentManagerTests()
    {
        GlobalState.ResetAll();
        m_rig = new EnvironmentRig();
    }

    public void Dispose()
    {
        m_rig.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Table colours run from 0 to 255 and engine colours from 0 to 1, so a channel of 128 becomes
    /// about 0.502.
    /// </summary>
    private static Color Rgb(int[] c) => new(c[0] / 255f, c[1] / 255f, c[2] / 255f);

    /// <summary>
    /// Compares red, green and blue only; alpha is ignored. The bound is strict, so a difference
    /// equal to the tolerance fails.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The announced area ids in the order they were sent, with -1 standing for no area. Comparing
    /// the whole list catches repeats and wrong order as well as missing announcements.
    /// </summary>
    private List<int> AreaEvents() => [.. m_rig.Events.Where(e => e.id == EventDef.EVENT_ENVIRONMENT_AREA_CHANGED).Select(e => (int)e.args[0])];

    [Fact]
    public void CrossingTheBorderAnnouncesTheNewAreaOnceAndTheLightReachesItsTargetAfterThreeSeconds()
    {
        m_rig.Frames(2);
        // The first blend after the scene load jumps.
        Assert.Equal([1], AreaEvents());
        Near(Rgb(EnvironmentRig.Red), m_rig.Sun.Color);
        Assert.Equal(1.5f, m_rig.Sun.Intensity, 3);
        Assert.Equal(1, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));

        // x = 150 lies in area 2, which spans 100 to 200. The area is polled about every half
        // second, so 0.6 seconds covers one poll and leaves the three-second blend only just
        // begun, with both red and blue still in the light.
        m_rig.Player.Transform.Position = new Vector3(150, 0, 50);
        m_rig.Seconds(0.6f);
        Assert.Equal([1, 2], AreaEvents());
        Assert.Equal(2, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));
        var midway = m_rig.Sun.Color;
        Assert.True(midway.B > 0.01f && midway.R > 0.01f, $"the light blends over time, not at once: {midway}");

        // Together with the time already run this exceeds the three-second blend, so the exact
        // target values can be expected.
        m_rig.Seconds(3.2f);
        Near(Rgb(EnvironmentRig.Blue), m_rig.Sun.Color);
        Assert.Equal(0.5f, m_rig.Sun.Intensity, 3);
        Near(Rgb(EnvironmentRig.Green), Shaders.GetGlobalColor(LightCtrl.CharacterMainLight));
        // Staying inside the area announces nothing more.
        m_rig.Seconds(1.5f);
        Assert.Equal([1, 2], AreaEvents());
    }

    [Fact]
    public void AFogTriggerOfPriorityOneHoldsTheLookUntilItIsDestroyedThenResetBlendsBackInThreeSeconds()
    {
        m_rig.Frames(2);
        var held = FogData.Parse(EnvironmentRig.FogJson(1, 2, "[[1,1,0,0]]"), "held")!;
        var trigger = new SceneObject("trigger");
        // The object is inactive while the component is added, so fogData is already set when
        // activation makes the trigger apply it.
        trigger.Activate(false);
        trigger.Add<ChangeFogOnAnim>().fogData = held;
        trigger.Activate(true);
        m_rig.Frames(2);
        Assert.Same(held, FogManager.Instance.FogDataParams);
        Near(Rgb(EnvironmentRig.Red), m_rig.Sun.Color);

        m_rig.Player.Transform.Position = new Vector3(150, 0, 50);
        m_rig.Seconds(0.6f);
        // The area change is still announced while the trigger holds the look; only the new fog
        // and light are kept out.
        Assert.Equal([1, 2], AreaEvents());
        Assert.Same(held, FogManager.Instance.FogDataParams);
        Near(Rgb(EnvironmentRig.Red), m_rig.Sun.Color);

        // Destroying the trigger drops the priority to 0 and puts the fog of the current area, now
        // area 2, in force without a frame being run. The light takes longer: it is not yet blue
        // after 1 second, but is after 3.2.
        EngineObject.DestroyNow(trigger);
        Assert.Equal(0, m_rig.Manager.m_priority);
        Assert.Equal("fog_area2", FogManager.Instance.FogDataParams!.Name);
        m_rig.Seconds(1);
        Assert.NotEqual(Rgb(EnvironmentRig.Blue), m_rig.Sun.Color);
        m_rig.Seconds(2.2f);
        Near(Rgb(EnvironmentRig.Blue), m_rig.Sun.Color);
    }

    [Fact]
    public void TheViewsDisappearanceAnnouncesMinusOneOnceWithoutABlendAndItsReturnBlendsAgain()
    {
        m_rig.Frames(2);
        int fades = m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE);
        var view = m_rig.Player;
        Game.Entity.ViewEntityManager.Instance!.Player = null;
        // Long enough for two polls, so a single -1 shows that later polls without a player do not
        // announce it again.
        m_rig.Seconds(1.2f);
        Assert.Equal([1, -1], AreaEvents());
        Assert.Equal(fades, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));

        // The player comes back to the area it left, yet area 1 is announced and blended again,
        // because the -1 in between counts as a change.
        Game.Entity.ViewEntityManager.Instance!.Player = view;
        m_rig.Seconds(0.6f);
        Assert.Equal([1, -1, 1], AreaEvents());
        Assert.Equal(fades + 1, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));
    }

    [Fact]
    public void AFogAssetSetsTheDistanceFogValuesAndBakesTheGradientAtStepsOfOneOver128()
    {
        m_rig.Frames(2);
        // The first vector holds the minimum distance, maximum distance and height fog start of
        // the rig's first fog asset; the second holds its power, minimum density and maximum
        // density.
        Assert.Equal(new Vector4(10, 200, 5, 0), Shaders.GetGlobalVector(FogManager.DistanceFogParam1));
        Assert.Equal(new Vector4(2, 0.1f, 0.9f, 0), Shaders.GetGlobalVector(FogManager.DistanceFogParam2));
        var texture = Shaders.GetGlobalTexture(FogManager.DistanceFogTexture)!;
        Assert.Equal((128, 1), (texture.Width, texture.Height));
        Assert.Equal(FogManager.GradientTextureName, texture.Name);
        var gradient = FogManager.Instance.FogDataParams!.m_DistanceFog_Gradient;
        // Pixel i samples the gradient at i / 128, so the last of the 128 pixels sits at 127 /
        // 128, about 0.992, and not at the gradient's end. The comparison with Evaluate(1) below
        // would catch a switch to i / 127.
        var last = gradient.Evaluate(127f / 128f);
        Assert.Equal(last, FogManager.Instance.CurvePixels[127]);
        // The texture is allowed to differ by less than one step of an 8-bit channel, while
        // CurvePixels must match exactly.
        Near(last, texture.GetPixel(127, 0), 1f / 255f);
        Assert.NotEqual(gradient.Evaluate(1), FogManager.Instance.CurvePixels[127]);
        Assert.False(Shaders.IsKeywordEnabled(FogManager.NoCustomFog));
        Assert.True(Shaders.IsKeywordEnabled(FogManager.UseCustomDistanceHeightFog));
    }

    [Fact]
    public void ABagWithoutFogSwitchesTheFogOffAtOnceAndTheNextFogSwitchesItBackOn()
    {
        m_rig.Frames(2);
        var inForce = FogManager.Instance.FogDataParams;
        // No frame runs before the assertions, so the fog must go off at once despite the duration
        // of 3. Only the keywords change: the last fog data stays in FogDataParams.
        m_rig.Manager.CrossFade(new EnvirmonmentParam(), 3, 0);
        Assert.True(Shaders.IsKeywordEnabled(FogManager.NoCustomFog));
        Assert.All(FogManager.FogKinds, k => Assert.False(Shaders.IsKeywordEnabled(k)));
        Assert.Same(inForce, FogManager.Instance.FogDataParams);

        m_rig.Manager.CrossFadeFog(EnvironmentRig.Fog2);
        Assert.Equal("fog_area2", FogManager.Instance.FogDataParams!.Name);
        Assert.False(Shaders.IsKeywordEnabled(FogManager.NoCustomFog));
    }

    [Fact]
    public void CrossFadeFogWithAPathThatIsNoFogChangesNothingAndSendsNothing()
    {
        m_rig.Frames(2);
        int fades = m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE);
        // Well-formed JSON, but an array where a fog needs an object, so the bytes are found and
        // then refused.
        m_rig.Assets["not-fog.asset"] = "[1, 2]"u8.ToArray();
        m_rig.Manager.CrossFadeFog("not-fog.asset");
        m_rig.Manager.CrossFadeFog("");
        Assert.Equal(fades, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));
    }

    /// <summary>
    /// A controller whose cross-fade throws, used to show that one failure does not stop the loop
    /// over the controllers.
    /// </summary>
    private sealed class Throwing : IEnvironmentCtrl
    {
        public void Init() { }
        public void CrossFacde(EnvirmonmentParam param, float duration) => throw new InvalidOperationException("broken");
        public void Dispose() { }
    }

    [Fact]
    public void AFailingControllerIsLoggedAndTheOthersStillRunAndTheWeatherNoticeIsSent()
    {
        m_rig.Frames(2);
        // Placed first, so the light controller is reached only if the manager carries on after
        // the exception.
        m_rig.Manager.ctrls.Insert(0, new Throwing());
        int fades = m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE);
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.LightColor, Color.White);
        // A duration of 0 applies the bag immediately, so the sun can be checked without running a
        // frame.
        m_rig.Manager.CrossFade(bag, 0, 0);
        Assert.Equal(Color.White, m_rig.Sun.Color);
        Assert.Equal(fades + 1, m_rig.Count(EventDef.EVENT_ON_WEATHER_CHANGE));
    }

    [Fact]
    public void ALowerPriorityIsTurnedAwayButStillRestoresTheDuration()
    {
        m_rig.Frames(2);
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.LightColor, Color.White);
        // Priority 2 is now held, so the black bag at priority 1 below is refused and the light
        // stays white. m_duration is set to 0 in between to show that even a refused call puts it
        // back to 3.
        m_rig.Manager.CrossFade(bag, 0, 2);
        m_rig.Manager.m_duration = 0;
        var other = new EnvirmonmentParam();
        other.SetData(EnvirmonmentParam.Type.LightColor, Color.Black);
        m_rig.Manager.CrossFade(other, 0, 1);
        Assert.Equal(Color.White, m_rig.Sun.Color);
        Assert.Equal(3, m_rig.Manager.m_duration);
        Assert.Null(m_rig.Manager.GetCtrl<SceneObjectCtrl>(EnvironmentManager.CtrlType.SceneObjectCtrl));
    }

    [Fact]
    public void ARainRecordHangsTheWeatherEffectUnderTheMainCameraAndAMistRecordUnderThePlayer()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Add<Camera>();
        // Hands back a finished load at once, holding an inactive object named after its path, so
        // a spawn needs no real asset.
        ObjectPoolManager.s_loadAsync = path =>
        {
            var fx = new SceneObject(path);
            fx.Activate(false);
            return new Game.Resources.AsyncLoadResult { m_oAssetObject = fx, m_bIsDone = true };
        };
        m_rig.Frames(2);
        var weather = m_rig.Manager.GetCtrl<WeatherCtrl>(EnvironmentManager.CtrlType.WeatherCtrl)!;
        Assert.Null(weather.weatherFx);

        var rain = new EnvirmonmentParam();
        // Weathers 501 and 502 lead to the same effect file in the rig's tables, so the different
        // parents seen below come from the weather record and not from the effect.
        rain.SetData(EnvirmonmentParam.Type.WeatherFx, 501u);
        m_rig.Manager.CrossFade(rain, 0, 0);
        m_rig.Frames(3);
        Assert.NotNull(weather.weatherFx);
        Assert.Same(camera.Transform, weather.weatherFx!.Transform.Parent);
        Assert.Equal(Vector3.Zero, weather.weatherFx.Transform.LocalPosition);
        Assert.True(weather.weatherFx.SelfActive);

        // Hiding is remembered by the controller, not just applied to the current effect: the mist
        // spawned while hidden starts inactive and shows once the event sends true.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, [false]);
        Assert.False(weather.weatherFx.SelfActive);
        var mist = new EnvirmonmentParam();
        mist.SetData(EnvirmonmentParam.Type.WeatherFx, 502u);
        var first = weather.weatherFx;
        m_rig.Manager.CrossFade(mist, 0, 0);
        m_rig.Frames(3);
        Assert.Same(m_rig.Player.Transform, weather.weatherFx!.Transform.Parent);
        Assert.False(weather.weatherFx.SelfActive);
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, [true]);
        Assert.True(weather.weatherFx.SelfActive);

        // A weather id without a record and a bag without weather leave no effect.
        var unknown = new EnvirmonmentParam();
        unknown.SetData(EnvirmonmentParam.Type.WeatherFx, 999u);
        m_rig.Manager.CrossFade(unknown, 0, 0);
        m_rig.Frames(2);
        Assert.Null(weather.weatherFx);
        Assert.NotSame(first, weather.weatherFx);
    }

    [Fact]
    public void TheSceneLoadBuildsTheWeatherEffectsOneAFrameSoTheAreaChangeSpawnNeedsNoLoad()
    {
        const string snow = "Assets/Res/art/fx/weather/snow.tmpl";
        // The rig gives both weathers the same effect file. Two different files are needed here to
        // see the builds spread over frames.
        m_rig.Tables.Keyed("fx_fx.txt", new()
        {
            [31609001] = EnvironmentRig.Fx(31609001, EnvironmentRig.RainFx),
            [31609002] = EnvironmentRig.Fx(31609002, snow),
        });
        // Drops the tables already parsed, so that the next lookup reads the rewritten one.
        Game.Config.ConfigDataMP.ClearConfigs();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Add<Camera>();
        // The builds read their files through the asynchronous load; the area change's spawn loads nothing.
        var loads = new List<string>();
        int syncLoads = 0;
        ObjectPoolManager.s_loadSync = path =>
        {
            syncLoads++;
            return null;
        };
        ObjectPoolManager.s_loadAsync = path =>
        {
            loads.Add(path);
            var fx = new SceneObject(path);
            fx.Activate(false);
            return new Game.Resources.AsyncLoadResult { m_bIsDone = true, m_oAssetObject = fx };
        };
        // The rig answers false, so this must be switched before the scene load below, which is
        // the one expected to build the effects.
        EnvironmentManager.CanLoad = _ => true;
        m_rig.Frames(2);
        m_rig.Manager.OnSceneLoaded(SceneSystem.Active, LoadMode.Single);
        // Nothing is built in the scene load's own frame nor in the next, where the scene's objects start; then one
        // effect a frame.
        Assert.Empty(loads);
        m_rig.Frames(1);
        Assert.Empty(loads);
        m_rig.Frames(1);
        Assert.Single(loads);
        m_rig.Frames(2);
        // Both lists are in sorted order, so the test does not fix which effect is built first.
        Assert.Equal([EnvironmentRig.RainFx, snow], loads.Order());
        Assert.True(ObjectPoolManager.Instance.HasCachedTemplate(EnvironmentRig.RainFx));
        Assert.True(ObjectPoolManager.Instance.HasCachedTemplate(snow));

        // A second scene load finds them built.
        m_rig.Manager.OnSceneLoaded(SceneSystem.Active, LoadMode.Single);
        m_rig.Frames(3);
        Assert.Equal(2, loads.Count);

        var weather = m_rig.Manager.GetCtrl<WeatherCtrl>(EnvironmentManager.CtrlType.WeatherCtrl)!;
        var rain = new EnvirmonmentParam();
        rain.SetData(EnvirmonmentParam.Type.WeatherFx, 501u);
        m_rig.Manager.CrossFade(rain, 0, 0);
        // One frame is enough because the template is already cached; the load counts below
        // confirm that the spawn asked neither loader for anything.
        m_rig.Frames(1);
        Assert.NotNull(weather.weatherFx);
        Assert.Same(camera.Transform, weather.weatherFx!.Transform.Parent);
        Assert.True(weather.weatherFx.ActiveInTree);
        Assert.Equal(0, syncLoads);
        Assert.Equal(2, loads.Count);
    }

    [Fact]
    public void AWeatherTableThatCannotBeReadPreparesNothing()
    {
        m_rig.Tables.Write("weatherData_weatherData.txt", "not a table");
        Game.Config.ConfigDataMP.ClearConfigs();
        EnvironmentManager.CanLoad = _ => true;
        int loads = 0;
        // Both loaders count into the same number, so a build attempted by either route would
        // show.
        ObjectPoolManager.s_loadSync = _ => { loads++; return null; };
        ObjectPoolManager.s_loadAsync = _ => { loads++; return new Game.Resources.AsyncLoadResult { m_bIsDone = true }; };
        m_rig.Manager.OnSceneLoaded(SceneSystem.Active, LoadMode.Single);
        m_rig.Frames(3);
        Assert.Equal(0, loads);
        // No routine may be left pending, or it could still start builds in a later frame.
        Assert.Null(m_rig.Manager.GetCtrl<WeatherCtrl>(EnvironmentManager.CtrlType.WeatherCtrl)!.m_prewarmRoutine);
    }
}
