using System.Globalization;
using Engine;
using Game.Config;
using Game.Render;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// The weather of a space (rain, snow) is an effect the player carries with it.
public partial class ViewAvatar
{
    /// <summary>Ids below this are play spaces (their row in "gamePlay_gamePlay"); the others are world areas.</summary>
    public const int FirstAreaId = 80000000;

    public SceneObject? weatherFx;

    /// <summary>Loads a weather effect's template and hands it over (none when it failed); by default through the resources.</summary>
    public static Action<string, Action<EngineObject?>> WeatherLoader { get; set; } = DefaultWeatherLoad;

    internal static void ResetWeatherForTests() => WeatherLoader = DefaultWeatherLoad;

    private static void DefaultWeatherLoad(string path, Action<EngineObject?> done) =>
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, (result, name) =>
            done(result == null || string.IsNullOrEmpty(name) ? null : result.m_oAssetObject as EngineObject));

    public void LoadWeatherFx(int spaceNo)
    {
        if (IsAlive(weatherFx)) Destroy(weatherFx!);
        weatherFx = null;
        string text = WeatherParam(spaceNo);
        if (text.Length == 0) return;
        if (!uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uint fxId))
        {
            Log.Warning($"weather: the effect \"{text}\" of space {spaceNo} is not an effect id; no weather is shown");
            return;
        }
        if (EffectManager.Records(fxId)?.m_fileName is not { Length: > 0 } path) return;
        WeatherLoader(path, asset =>
        {
            if (asset == null || !IsAlive(this) || IsAlive(weatherFx)) return;
            weatherFx = asset switch
            {
                ObjectTemplate t => SceneObject.Instantiate(t, Transform),
                SceneObject s => MyUtils.Instantiate(s, Transform),
                _ => null,
            };
        });
    }

    private Core.EventDelegate? m_onEnterSceneWeather;

    // The player carries the weather of the space it starts in, and of each space the server moves it into; the
    // scene switch's entry event names the new space first.
    private void RegisterWeatherEvents()
    {
        LoadWeatherFx((int)PlayerSpace());
        m_onEnterSceneWeather = args =>
        {
            if (args is { Length: > 0 } && SpaceOf(args[0]) is { } space) LoadWeatherFx(space);
        };
        Core.EventMgr.Instance.RegistListener(Core.EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, m_onEnterSceneWeather);
    }

    private void UnregisterWeatherEvents()
    {
        if (m_onEnterSceneWeather != null) Core.EventMgr.Instance.UnRegistListener(Core.EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, m_onEnterSceneWeather);
        m_onEnterSceneWeather = null;
    }

    private uint PlayerSpace() =>
        m_entity is Net.Avatar { spaceNo: not 0 } a ? a.spaceNo : Net.KBEngineApp.app?.spaceID ?? 0;

    private static int? SpaceOf(object? value) => value switch
    {
        int i when i >= 0 => i,
        uint u when u <= int.MaxValue => (int)u,
        long l when l is >= 0 and <= int.MaxValue => (int)l,
        double d when d is >= 0 and <= int.MaxValue && d == Math.Floor(d) => (int)d,
        _ => null,
    };

    private static string WeatherParam(int spaceNo)
    {
        try
        {
            if (spaceNo < FirstAreaId)
                return ConfigDataMP.GetgamePlay_gamePlay((uint)spaceNo) is ({ } g, true) ? g.m_parm ?? "" : "";
            return ConfigDataMP.GetworldConfig_Area((uint)spaceNo) is ({ } a, true) ? a.m_parm ?? "" : "";
        }
        catch (ConfigTableUnavailableException)
        {
            return "";
        }
    }
}
