using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Util;
using CustomFog;

namespace Game.Render.Environment;

/// <summary>
/// The environment group that the weather, area, map and scene records share, read the same way from each.
/// </summary>
internal readonly record struct EnvironmentRecord(string? Skybox, string? FogParam, int[]? IndirectLightTint, int[]? AmbientColor,
    int[]? CharacterMainLight, int[]? LightColor, float LightIntensity)
{
    public static EnvironmentRecord Of(weatherData_weatherData r) =>
        new(r.m_Skybox, r.m_fogParam, r.m_indirectLightTint, r.m_AmbientColor, null, r.m_LightColor, r.m_LightIntensity);

    public static EnvironmentRecord Of(worldConfig_Environment r) =>
        new(r.m_Skybox, r.m_fogParam, r.m_indirectLightTint, r.m_AmbientColor, r.m_characterMainLight, r.m_LightColor, r.m_LightIntensity);

    public static EnvironmentRecord Of(gamePlay_gamePlay r) =>
        new(r.m_Skybox, r.m_fogParam, r.m_indirectLightTint, r.m_AmbientColor, r.m_characterMainLight, r.m_LightColor, r.m_LightIntensity);

    public static EnvironmentRecord Of(gamePlay_singleSceneData r) =>
        new(r.m_Skybox, r.m_fogParam, r.m_indirectLightTint, r.m_AmbientColor, r.m_characterMainLight, r.m_LightColor, r.m_LightIntensity);

    /// <summary>Sky, the four colours, the intensity and the fog, each only where the bag lacks it.</summary>
    public void FillAll(EnvirmonmentParam param)
    {
        FillSky(param);
        FillLight(param, character: true);
        FillFog(param);
    }

    public void FillSky(EnvirmonmentParam param)
    {
        if (!string.IsNullOrEmpty(Skybox)) param.SetIfAbsent(EnvirmonmentParam.Type.SkyParam, Skybox);
    }

    public void FillLight(EnvirmonmentParam param, bool character)
    {
        if (IndirectLightTint != null) param.SetIfAbsent(EnvirmonmentParam.Type.LightTint, EnvirmonmentParam.ToVector(MyUtils.DecArrayToColor(IndirectLightTint)));
        if (AmbientColor != null) param.SetIfAbsent(EnvirmonmentParam.Type.AmbientColor, MyUtils.DecArrayToColor(AmbientColor));
        if (LightColor != null) param.SetIfAbsent(EnvirmonmentParam.Type.LightColor, MyUtils.DecArrayToColor(LightColor));
        if (LightIntensity > 0 && float.IsFinite(LightIntensity)) param.SetIfAbsent(EnvirmonmentParam.Type.LightIntensity, LightIntensity);
        if (character && CharacterMainLight != null)
            param.SetIfAbsent(EnvirmonmentParam.Type.CharacterLightColor, MyUtils.DecArrayToColor(CharacterMainLight));
    }

    public void FillFog(EnvirmonmentParam param)
    {
        if (string.IsNullOrEmpty(FogParam) || param.HasData(EnvirmonmentParam.Type.FogParam)) return;
        if (FogData.Load(FogParam) is { } fog) param.SetIfAbsent(EnvirmonmentParam.Type.FogParam, fog);
    }
}

/// <summary>What the sources read of the game: the player, the scripts' player data and the environment manager.</summary>
public static class EnvironmentSources
{
    public const string OpenWorldScene = "world8192";

    /// <summary>The current weather type that the scripts set (0 or less: none).</summary>
    public static Func<int> CurWeatherType { get; set; } = static () => DataUserInfoManager.Instance.luaDataUserInfoManager?.m_curWeatherType ?? 0;

    /// <summary>The scripts' weather type of each open-world area (0: none).</summary>
    public static Func<IReadOnlyDictionary<int, byte>?> BigworldWeatherTypes { get; set; } =
        static () => DataUserInfoManager.Instance.luaDataUserInfoManager?.m_bigworldWeatherType;

    /// <summary>
    /// The weather of each open-world area as the area records give it, for a client that plays the server's part
    /// (the scripts otherwise receive it from the server); areas whose type does not fit a byte are left out.
    /// </summary>
    public static IReadOnlyDictionary<int, byte>? AreaWeathersFromTable()
    {
        try
        {
            var table = ConfigDataMP.worldConfig_Environments;
            if (table == null) return null;
            var map = new Dictionary<int, byte>();
            foreach (var (id, record) in table.m_items)
                if (id <= int.MaxValue && record.m_weatherType is >= 0 and <= byte.MaxValue) map[(int)id] = (byte)record.m_weatherType;
            return map;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>The bytes of a data asset (fog, area material list, material overrides), or null when there is none.</summary>
    public static Func<string, byte[]?> ReadAsset { get; set; } =
        static path => Game.Resources.ResLoad.LoadResources(path, typeof(TextAsset)) is TextAsset text ? text.Bytes : null;

    /// <summary>
    /// Asks for the bytes of a data asset without waiting for them: the completion gets them (null when there are
    /// none) on the main thread, once the pack has read them on its worker.
    /// </summary>
    public static Action<string, Action<byte[]?>> ReadAssetAhead { get; set; } = static (path, done) =>
        Game.Resources.ResLoad.AsyncLoadAsset(path, typeof(TextAsset), null, (result, _) => done((result.m_oAssetObject as TextAsset)?.Bytes));

    /// <summary>
    /// The fog assets that a first fill after a switch to the map can read, distinct: the map's and its scene's, the
    /// open-world areas', the weathers' and the default fog. Reads only the tables, so it runs on a worker; a table
    /// or a record that is not there adds nothing.
    /// </summary>
    public static List<string> FogPathsOfTables(uint? mapId)
    {
        var paths = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string? path)
        {
            if (!string.IsNullOrEmpty(path) && seen.Add(path)) paths.Add(path);
        }
        void Try(Action read)
        {
            try { read(); }
            catch (ConfigTableUnavailableException) { }
        }
        if (mapId is { } id)
            Try(() =>
            {
                var (map, found) = ConfigDataMP.GetgamePlay_gamePlay(id);
                if (!found) return;
                Add(map.m_fogParam);
                if (string.IsNullOrEmpty(map.m_sceneRes)) return;
                var (scene, hasScene) = ConfigDataMP.GetgamePlay_singleSceneData(map.m_sceneRes);
                if (hasScene) Add(scene.m_fogParam);
            });
        Try(() =>
        {
            if (ConfigDataMP.worldConfig_Environments is { } areas)
                foreach (var record in areas.m_items.Values) Add(record.m_fogParam);
        });
        Try(() =>
        {
            if (ConfigDataMP.weatherData_weatherDatas is { } weathers)
                foreach (var record in weathers.m_items.Values) Add(record.m_fogParam);
        });
        Add(FogManager.DefaultFogPath);
        return paths;
    }

    /// <summary>Whether the game-server client exists.</summary>
    public static Func<bool> HasServerClient { get; set; } = static () => KBEngineApp.app != null;

    public static Func<string> ActiveSceneName { get; set; } = static () => SceneSystem.Active.Name;

    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Logs a missing record once per text: a source that lacks its record adds nothing.</summary>
    internal static void ReportOnce(string text)
    {
        if (s_reported.Add(text)) Log.Warning("environment: " + text + "; that source adds nothing");
    }

    internal static uint? PlayerMapId()
    {
        var entity = ViewEntityManager.Instance?.PlayerEntity;
        return entity == null ? null : MyUtils.GetMapId(entity.spaceNo);
    }

    /// <summary>Runs a lookup over the tables; a table that is not there makes the source add nothing.</summary>
    internal static void Guard(string source, Action lookup)
    {
        try
        {
            lookup();
        }
        catch (ConfigTableUnavailableException ex)
        {
            ReportOnce($"{source} has no table ({ex.Message})");
        }
    }

    /// <summary>
    /// The weather record of a type and geo-atmosphere value: the first in table order that matches both, else the
    /// last record of the table. Null when the table is empty.
    /// </summary>
    internal static weatherData_weatherData? SearchWeather(int weatherType, int geoAtmosphere)
    {
        var table = ConfigDataMP.weatherData_weatherDatas;
        if (table == null || table.m_items.Count == 0) return null;
        weatherData_weatherData? candidate = null;
        foreach (var record in table.m_items.Values)
        {
            candidate = record;
            if (record.m_weatherType == weatherType && record.m_sceneGeoAtmosphere == geoAtmosphere) break;
        }
        return candidate;
    }

    internal static void FillWeather(EnvirmonmentParam param, weatherData_weatherData weather)
    {
        var group = EnvironmentRecord.Of(weather);
        group.FillLight(param, character: false);
        group.FillSky(param);
        param.SetIfAbsent(EnvirmonmentParam.Type.WeatherFx, weather.m_Id);
        group.FillFog(param);
    }
}

/// <summary>The current weather type that the scripts set, for the map or area the player is in.</summary>
public sealed class SkillVisitor : IVisitor
{
    public void Visit(EnvirmonmentParam param) => EnvironmentSources.Guard(nameof(SkillVisitor), () => VisitTables(param));

    private static void VisitTables(EnvirmonmentParam param)
    {
        int curWeatherType = EnvironmentSources.CurWeatherType();
        if (curWeatherType < 1) return;
        if (EnvironmentSources.PlayerMapId() is not { } mapId) return;
        var (map, found) = ConfigDataMP.GetgamePlay_gamePlay(mapId);
        if (!found) { EnvironmentSources.ReportOnce($"the weather source finds no map {mapId}"); return; }
        int geo;
        if (map.m_sceneRes == EnvironmentSources.OpenWorldScene)
        {
            int area = EnvironmentManager.Instance?.curAreaId ?? -1;
            if (area < 0) return;
            var (areaRecord, hasArea) = ConfigDataMP.GetworldConfig_Environment((uint)area);
            if (!hasArea) { EnvironmentSources.ReportOnce($"the weather source finds no area {area}"); return; }
            geo = areaRecord.m_sceneGeoAtmosphere;
        }
        else
        {
            var (scene, hasScene) = ConfigDataMP.GetgamePlay_singleSceneData(map.m_sceneRes);
            if (!hasScene) { EnvironmentSources.ReportOnce($"the weather source finds no scene \"{map.m_sceneRes}\""); return; }
            geo = scene.m_sceneGeoAtmosphere;
        }
        var weather = EnvironmentSources.SearchWeather(curWeatherType, geo);
        if (weather == null) { EnvironmentSources.ReportOnce("the weather table is empty"); return; }
        EnvironmentSources.FillWeather(param, weather);
    }
}

/// <summary>The record of the map the player is in, outside the open world.</summary>
public sealed class GamePlayVisitor : IVisitor
{
    public void Visit(EnvirmonmentParam param) => EnvironmentSources.Guard(nameof(GamePlayVisitor), () => VisitTables(param));

    private static void VisitTables(EnvirmonmentParam param)
    {
        if (!EnvironmentSources.HasServerClient() || ViewEntityManager.Instance?.Player == null) return;
        if (EnvironmentSources.PlayerMapId() is not { } mapId || mapId == 1) return;
        var (map, found) = ConfigDataMP.GetgamePlay_gamePlay(mapId);
        if (!found) { EnvironmentSources.ReportOnce($"the map source finds no map {mapId}"); return; }
        EnvironmentRecord.Of(map).FillAll(param);
    }
}

/// <summary>The open-world area under the player: the area's weather first, then the area's own record.</summary>
public sealed class BigworldVisitor : IVisitor
{
    public const string EnvMatPathFormat = "Assets/Res/art/scenes/terrain_bigworld/BigworldData/EnvMat_{0}.asset";

    public void Visit(EnvirmonmentParam param) => EnvironmentSources.Guard(nameof(BigworldVisitor), () => VisitTables(param));

    private static void VisitTables(EnvirmonmentParam param)
    {
        var manager = EnvironmentManager.Instance;
        int area = manager?.GetCurEnvironmentID() ?? -1;
        if (area < 0) return;
        var (record, found) = ConfigDataMP.GetworldConfig_Environment((uint)area);
        if (!found) { EnvironmentSources.ReportOnce($"no environment record for area {area}"); return; }
        var weathers = EnvironmentSources.BigworldWeatherTypes();
        if (weathers == null || !weathers.TryGetValue(area, out var weatherType))
            EnvironmentSources.ReportOnce($"the scripts name no weather for area {area}");
        else if (weatherType != 0)
        {
            var weather = EnvironmentSources.SearchWeather(weatherType, record.m_sceneGeoAtmosphere);
            if (weather == null) EnvironmentSources.ReportOnce("the weather table is empty");
            else EnvironmentSources.FillWeather(param, weather);
        }
        EnvironmentRecord.Of(record).FillAll(param);
        // Only a registered material controller reads the override; without one the asset is not loaded at all.
        if (manager == null || !manager.HasSceneObjectCtrl || param.HasData(EnvirmonmentParam.Type.EnvMatConfig) || !manager.HasEnvMatConfig(area)) return;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, EnvMatPathFormat, area);
        if (EnviromentMaterialConfig.Load(path) is { } config)
        {
            param.SetData(EnvirmonmentParam.Type.EnvMatConfig, config);
            param.SetData(EnvirmonmentParam.Type.EnvMatConfigPath, path);
        }
    }
}

/// <summary>The record of the active engine scene.</summary>
public sealed class SingleSceneVisitor : IVisitor
{
    public void Visit(EnvirmonmentParam param) => EnvironmentSources.Guard(nameof(SingleSceneVisitor), () =>
    {
        var (record, found) = ConfigDataMP.GetgamePlay_singleSceneData(EnvironmentSources.ActiveSceneName());
        if (found) EnvironmentRecord.Of(record).FillAll(param);
    });
}
