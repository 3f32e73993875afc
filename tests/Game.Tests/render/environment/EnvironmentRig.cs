/*
 * Builds the world that the environment tests run in, without files or a server. The constructor
 * points the static EnvironmentSources delegates at its own fields, writes the config tables and
 * registers the event listeners; Start then creates the scene objects and reports the scene load,
 * which sets the manager going. A test that must replace a source first passes start: false and
 * calls Start itself, or never. Dispose removes the listeners and the manager before the tables
 * and host they depend on, and the test classes reset GlobalState around it.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Render.Environment;
using Game.World;

namespace Game.Tests.Render.Environment;

/// <summary>
/// A headless open world of two areas split at x = 100 (area 1 west, area 2 east), their environment records, a
/// weather table, fog assets held in memory, a player view and the environment manager with its poll timer.
/// </summary>
internal sealed class EnvironmentRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Game.Tests.Core.ConfigTableFixture Tables = new();
    /// <summary>
    /// The content of each asset by exact, case-sensitive path. Reads look here at call time, so a
    /// test may add entries after construction.
    /// </summary>
    public readonly Dictionary<string, byte[]> Assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Both recorded event kinds share this list in the order sent, starting with those caused by
    /// the first scene load.
    /// </summary>
    public readonly List<(EventDef id, object[] args)> Events = new();
    public readonly Dictionary<int, byte> AreaWeather = new() { [1] = 0, [2] = 0 };
    public int CurWeather;
    public ViewAvatar Player = null!;
    public EnvironmentManager Manager = null!;
    public Light Sun = null!;
    /// <summary>
    /// Kept in fields because Dispose has to unregister the same delegates that were registered.
    /// </summary>
    private readonly EventDelegate m_area, m_weather;

    public static readonly int[] Red = [255, 0, 0], Blue = [0, 0, 255], Green = [0, 255, 0], Grey = [128, 128, 128];
    public const string Fog1 = "Assets/Res/art/scenes/fog/fog_area1.asset";
    public const string Fog2 = "Assets/Res/art/scenes/fog/fog_area2.asset";
    public const string RainFx = "Assets/Res/art/fx/weather/rain.tmpl";

    public EnvironmentRig(bool start = true)
    {
        // A path without an entry reads as null, which stands for a missing asset.
        EnvironmentSources.ReadAsset = path => Assets.TryGetValue(path, out var b) ? b : null;
        EnvironmentSources.CurWeatherType = () => CurWeather;
        EnvironmentSources.BigworldWeatherTypes = () => AreaWeather;
        EnvironmentSources.HasServerClient = () => true;
        EnvironmentSources.ActiveSceneName = () => EnvironmentSources.OpenWorldScene;
        // Keeps the scene load from building weather effects ahead of use; tests of that step set
        // it to true and load the scene again.
        EnvironmentManager.CanLoad = _ => false;
        CustomFog.FogManager.ResetForTests();
        Assets[Fog1] = FogJson(10, 200, "[[1,0,0,0],[0,0,1,1]]");
        Assets[Fog2] = FogJson(20, 400, "[[0,1,0,0],[1,1,1,1]]");
        // The two areas differ in fog, light colour, intensity and character light, so a test can
        // tell from any of these which area's look is in force.
        Tables.Keyed("worldConfig_Environment.txt", new()
        {
            [1] = Area(1, "west", Fog1, Red, 1.5f, character: Grey),
            [2] = Area(2, "east", Fog2, Blue, 0.5f, character: Green),
        });
        Tables.Keyed("gamePlay_gamePlay.txt", new() { [1] = GamePlay(1, "world8192") });
        Tables.Keyed("weatherData_weatherData.txt", new()
        {
            [501] = Weather(501, 1, 0, "sky_rain", Fog2, Green, 2f, fx: 31609001),
            [502] = Weather(502, 4, 0, "sky_mist", Fog1, Grey, 0.8f, fx: 31609002),
        });
        Tables.Keyed("fx_fx.txt", new()
        {
            [31609001] = Fx(31609001, RainFx),
            [31609002] = Fx(31609002, RainFx),
        });
        m_area = a => Events.Add((EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, a));
        m_weather = a => Events.Add((EventDef.EVENT_ON_WEATHER_CHANGE, a));
        EventMgr.Instance.RegistListener(EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, m_area);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_WEATHER_CHANGE, m_weather);
        if (start) Start();
    }

    public void Start()
    {
        // The manager polls through a timer, so the timer manager is created before it.
        new SceneObject("Timers").Add<TimerManager>();
        // The manager is never handed this light, yet it changes it, so it must find it in the
        // scene. Keep the object names and the parenting as they are.
        var light = new SceneObject("Light");
        var sunObject = new SceneObject("Directional Light");
        sunObject.Transform.SetParent(light.Transform);
        Sun = sunObject.Add<Light>();
        Player = new SceneObject("player").Add<ViewAvatar>();
        // x = 50 is inside area 1, so the first poll announces area 1.
        Player.Transform.Position = new Vector3(50, 0, 50);
        ViewEntityManager.Instance = new ViewEntityManager { Player = Player, PlayerEntity = new Avatar { spaceNo = 1 } };
        Manager = new SceneObject("env").Add<EnvironmentManager>();
        Manager.areaProxy.Init(new AreaData
        {
            areas =
            [
                new AreaData.AreaInfo { id = 1, sceneName = "world8192", polygon = [new(0, 0), new(100, 0), new(100, 200), new(0, 200)] },
                new AreaData.AreaInfo { id = 2, sceneName = "world8192", polygon = [new(100, 0), new(200, 0), new(200, 200), new(100, 200)] },
            ],
        });
        // Comes last, since the player, the sun and the area polygons must be in place when the
        // manager starts on the scene.
        Manager.OnSceneLoaded(SceneSystem.Active, LoadMode.Single);
    }

    /// <summary>
    /// Only the distances and the colour keys vary, the keys being inserted as raw JSON. The fixed
    /// power, densities and height start are the numbers the distance fog test expects back from
    /// the shader globals.
    /// </summary>
    public static byte[] FogJson(float min, float max, string colorKeys) => Encoding.UTF8.GetBytes(
        $"{{\"m_DistanceFog_Gradient\": {{\"colorKeys\": {colorKeys}}}, \"m_DistanceFog_MinDistance\": {min}, \"m_DistanceFog_MaxDistance\": {max}, " +
        "\"m_DistanceFog_Pow\": 2, \"m_DistanceFog_MinDensity\": 0.1, \"m_DistanceFog_MaxDensity\": 0.9, \"m_LinearHeightFog_Start\": 5}");

    public static object?[] Area(uint id, string sky, string? fog, int[]? light, float intensity, int[]? character = null, int geo = 0) =>
        Row<Game.Config.worldConfig_Environment>(new()
        {
            ["m_Id"] = id, ["m_Areaname"] = "area" + id, ["m_sceneGeoAtmosphere"] = geo, ["m_Skybox"] = sky, ["m_fogParam"] = fog,
            ["m_AmbientColor"] = Grey, ["m_characterMainLight"] = character, ["m_LightColor"] = light, ["m_LightIntensity"] = intensity,
        });

    /// <summary>
    /// The ambient colour is not given, so Row leaves it null, unlike an area record, which sets it
    /// to grey.
    /// </summary>
    public static object?[] Weather(uint id, int type, int geo, string? sky, string? fog, int[]? light, float intensity, uint fx) =>
        Row<Game.Config.weatherData_weatherData>(new()
        {
            ["m_Id"] = id, ["m_name"] = "w" + id, ["m_weatherType"] = type, ["m_sceneGeoAtmosphere"] = geo, ["m_Skybox"] = sky, ["m_fogParam"] = fog,
            ["m_characterMainLight"] = Blue, ["m_LightColor"] = light, ["m_LightIntensity"] = intensity, ["m_weatherFx"] = fx,
        });

    public static object?[] GamePlay(uint id, string sceneRes) => Row<Game.Config.gamePlay_gamePlay>(new() { ["m_Id"] = id, ["m_sceneRes"] = sceneRes });

    public static object?[] Fx(uint id, string file) => Row<Game.Config.fx_fx>(new() { ["m_Id"] = id, ["m_name"] = "fx" + id, ["m_fileName"] = file, ["m_scale"] = 1f });

    /// <summary>A record's fields in declared order: the given ones, the others empty.</summary>
    public static object?[] Row<T>(Dictionary<string, object?> values)
    {
        var props = typeof(T).GetProperties();
        var row = new object?[props.Length];
        for (int i = 0; i < props.Length; i++)
        {
            var t = props[i].PropertyType;
            // A given value wins even when it is null. Otherwise a string becomes empty, a value
            // type its zero value and a reference type such as an int array null. A key that
            // matches no property is ignored without an error, so a misspelt name yields the
            // default.
            row[i] = values.TryGetValue(props[i].Name, out var v) ? v : t == typeof(string) ? "" : t.IsValueType ? Activator.CreateInstance(t) : null;
        }
        return row;
    }

    public int Count(EventDef id) => Events.Count(e => e.id == id);

    public void Frames(int n) => Host.Run(n);

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds / HeadlessHost.DefaultDelta));

    public void Dispose()
    {
        // Unregistered first, so events sent while the manager is destroyed are not recorded.
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, m_area);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_WEATHER_CHANGE, m_weather);
        // Manager is still null if Start was never called, and a test may have destroyed it
        // already.
        if (Manager != null && EngineObject.IsAlive(Manager)) EngineObject.DestroyNow(Manager.Object);
        ViewEntityManager.Instance = null;
        Tables.Dispose();
        Host.Dispose();
    }
}
