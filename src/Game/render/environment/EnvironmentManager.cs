using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World;
using CustomFog;

namespace Game.Render.Environment;

/// <summary>
/// Keeps the scene's look in step with where the player is: polls the player's open-world area twice a second,
/// announces a new area and blends sky, light, fog and weather to the preferred bag of the new position, under the
/// priority of the fade that holds the look. The entry point for everybody else who changes the environment.
/// </summary>
public sealed class EnvironmentManager : TMonoSingleton<EnvironmentManager>
{
    public enum CtrlType
    {
        SkyBoxCtrl = 0,
        LightCtrl = 1,
        FogCtrl = 2,
        WeatherCtrl = 3,
        SceneObjectCtrl = 4,
    }

    public const float DefaultDuration = 3;
    public const float PollPeriod = 0.5f;
    public const string PlayerRoleScene = "field_playerroles";

    public float m_duration = DefaultDuration;
    public AreaProxy areaProxy = new() { m_areaDataPath = "Assets/Res/art/scenes/area/world8192_area.asset" };
    public readonly List<IEnvironmentCtrl> ctrls = new();
    public string sceneName = "";
    public EnvMatList? m_envMatList;
    public TimerItem? item;
    public int curAreaId = -1;
    public int m_priority;

    private EventDelegate? m_spaceChanged;
    private EventDelegate? m_switchBegins;
    private WorkerOp<List<string>>? m_fogPaths;

    protected override void OnAwake()
    {
        base.OnAwake();
        LoadAreaData();
        ctrls.Add(new SkyBoxCtrl());
        ctrls.Add(new LightCtrl());
        ctrls.Add(new FogCtrl());
        ctrls.Add(new WeatherCtrl());
        m_spaceChanged = _ => CrossFadePreferred();
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, m_spaceChanged);
        bus.RegistListener(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, m_spaceChanged);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_spaceChanged);
        m_switchBegins = args => ReadFogsAhead(args is { Length: > 0 } && args[0] is DataLevelSendInfo request ? request.ToMapID : null);
        bus.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_switchBegins);
        SceneSystem.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnStart()
    {
        if (TimerManager.Instance is { } timers) item = timers.RegistLoopTimer(Object, 0, PollPeriod, 0, _ => PollArea(), null);
        else Log.Warning("environment: no timer manager; the area is polled only on request");
    }

    protected override void OnDestroyed()
    {
        if (item != null) TimerManager.Instance?.UnRegistTimer(item);
        item = null;
        areaProxy.DeInit();
        if (m_spaceChanged != null)
        {
            var bus = EventMgr.Instance;
            bus.UnRegistListener(EventDef.EVENT_BIGWORLDDUNGEON_ENTER, m_spaceChanged);
            bus.UnRegistListener(EventDef.EVENT_BIGWORLDDUNGEON_LEAVE, m_spaceChanged);
            bus.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE_FINISH, m_spaceChanged);
        }
        if (m_switchBegins != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_switchBegins);
        SceneSystem.SceneLoaded -= OnSceneLoaded;
        foreach (var c in ctrls) Guarded(c, "release", () => c.Dispose());
        ctrls.Clear();
        base.OnDestroyed();
    }

    /// <summary>Whether a scene-material controller is in the list, so the bag's material keys have a reader.</summary>
    public bool HasSceneObjectCtrl
    {
        get
        {
            foreach (var c in ctrls)
                if (c is SceneObjectCtrl) return true;
            return false;
        }
    }

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;

    /// <summary>One poll: a new area is announced, and an area of 0 or more blends to its preferred bag.</summary>
    public void PollArea()
    {
        StartFogReads();
        int area = -1;
        if (PlayerView is { } view) area = areaProxy.GetAreaId(view.Transform.Position, sceneName);
        if (area == curAreaId) return;
        curAreaId = area;
        Log.Info($"environment: area {area}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_ENVIRONMENT_AREA_CHANGED, [area]);
        if (curAreaId >= 0) CrossFadePreferred();
    }

    /// <summary>
    /// As a scene switch to a map begins: the fog assets that the first fill of the new place may read are listed from the
    /// tables on a worker, and the polls that follow start reading them ahead, so that the poll that first knows the
    /// player's area does not read and decode one in its frame. The tables are read ahead with them.
    /// </summary>
    public void ReadFogsAhead(uint? mapId)
    {
        if (m_fogPaths != null) return;
        try
        {
            m_fogPaths = Worker.Run(() => EnvironmentSources.FogPathsOfTables(mapId));
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "environment: the fog assets could not be listed ahead; they are read when needed");
        }
    }

    private void StartFogReads()
    {
        if (m_fogPaths is not { IsDone: true } op) return;
        m_fogPaths = null;
        if (op.Error != null)
        {
            Log.Exception(op.Error, "environment: the fog assets could not be listed ahead; they are read when needed");
            return;
        }
        foreach (var path in op.Result ?? []) FogData.LoadAhead(path);
    }

    private void CrossFadePreferred()
    {
        if (TryPreferred() is { } param) CrossFade(param, m_duration, 0);
    }

    // A bag that cannot be built starts no fade; the next change or trigger tries again.
    private static EnvirmonmentParam? TryPreferred()
    {
        try
        {
            return EnvirmonmentParam.CreatePreferredParam();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "environment: the preferred environment could not be built; no blend");
            return null;
        }
    }

    /// <summary>
    /// Blends every controller to the bag unless a higher priority holds. A controller that fails is logged and
    /// the others still run, and the weather-change notice is still sent.
    /// </summary>
    public void CrossFade(EnvirmonmentParam param, float duration, int priority)
    {
        m_duration = DefaultDuration;
        if (m_priority > priority) return;
        m_priority = priority;
        foreach (var c in ctrls) Guarded(c, "blend", () => c.CrossFacde(param, duration));
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_WEATHER_CHANGE, null);
    }

    private static void Guarded(IEnvironmentCtrl c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"environment: the {c.GetType().Name} {what} failed");
        }
    }

    public void CrossFadeFog(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (FogData.Load(path) is not { } fog) return;
        var param = new EnvirmonmentParam();
        param.SetData(EnvirmonmentParam.Type.FogParam, fog);
        CrossFade(param, m_duration, 0);
    }

    /// <summary>Releases the held priority and blends to the preferred bag.</summary>
    public void Reset()
    {
        m_priority = 0;
        CrossFadePreferred();
    }

    public void ResetWeatherParams() => CrossFadePreferred();

    public IEnumerator WaitForCrossfade()
    {
        m_priority = 0;
        CrossFadePreferred();
        yield return null;
    }

    public int GetEnvironmentID(Vector3 position) => areaProxy.GetAreaId(position, EnvironmentSources.ActiveSceneName());

    public int GetCurEnvironmentID() => PlayerView is { } view ? areaProxy.GetAreaId(view.Transform.Position, sceneName) : -1;

    public bool HasEnvMatConfig(int areaId) => m_envMatList != null && m_envMatList.HasEnvArea(areaId);

    /// <summary>The preferred bag with the given texts put over the keys it already holds; no blending.</summary>
    public EnvirmonmentParam CreateEnvironmentParamBySelfParams(string? lightColorStr, string? lightIntensityStr, string? directLightTintStr,
        string? ambientColorStr, string? fogParamStr)
    {
        var param = EnvirmonmentParam.CreatePreferredParam();
        Replace(param, EnvirmonmentParam.Type.LightColor, lightColorStr);
        Replace(param, EnvirmonmentParam.Type.LightIntensity, lightIntensityStr);
        Replace(param, EnvirmonmentParam.Type.LightTint, directLightTintStr);
        Replace(param, EnvirmonmentParam.Type.AmbientColor, ambientColorStr);
        if (param.HasData(EnvirmonmentParam.Type.FogParam) && !string.IsNullOrEmpty(fogParamStr) && IsPlainName(fogParamStr)
            && FogData.Load($"Assets/Res/art/scenes/fog/{fogParamStr}.asset") is { } fog)
            param.SetData(EnvirmonmentParam.Type.FogParam, fog);
        return param;
    }

    // The fog name is a file name under the fog folder; a text that climbs out of it names no fog.
    private static bool IsPlainName(string name) => name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);

    private static void Replace(EnvirmonmentParam param, EnvirmonmentParam.Type key, string? text)
    {
        if (string.IsNullOrEmpty(text) || !param.HasData(key)) return;
        if (ParseSelfParam(key, text) is { } value) param.SetData(key, value);
        else Log.Warning($"environment: the {key} text \"{text}\" is not understood; the key keeps its value");
    }

    /// <summary>
    /// A script's text for a light key: six or eight hex digits for the colours (alpha 1 without its digits), a
    /// finite number for the intensity; null for anything else.
    /// </summary>
    public static object? ParseSelfParam(EnvirmonmentParam.Type key, string text)
    {
        try
        {
            switch (key)
            {
                case EnvirmonmentParam.Type.LightIntensity:
                    return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
                case EnvirmonmentParam.Type.LightColor:
                case EnvirmonmentParam.Type.AmbientColor:
                    return text.Length is 6 or 8 ? MyUtils.HexToColor(text, 1) : null;
                case EnvirmonmentParam.Type.LightTint:
                    return text.Length is 6 or 8 ? EnvirmonmentParam.ToVector(MyUtils.HexToColor(text, 1)) : null;
                default:
                    return null;
            }
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Whether the resource side can give the asset now (false while the content is not mounted).</summary>
    public static Func<string, bool> CanLoad { get; set; } = static path =>
    {
        try
        {
            return Game.Resources.ResLoad.HasAsset(path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException)
        {
            return false;
        }
    };

    private bool m_envMatListRead;

    // The area outlines and the area material list, each read once it can be.
    private void LoadAreaData()
    {
        if (areaProxy.areaData == null && CanLoad(areaProxy.m_areaDataPath)) areaProxy.Init();
        if (!m_envMatListRead && CanLoad(EnvMatList.AssetPath))
        {
            m_envMatListRead = true;
            m_envMatList = EnvMatList.Load(EnvMatList.AssetPath);
        }
    }

    public T? GetCtrl<T>(CtrlType type) where T : class, IEnvironmentCtrl =>
        (int)type >= 0 && (int)type < ctrls.Count ? ctrls[(int)type] as T : null;

    internal void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        sceneName = EnvironmentSources.ActiveSceneName();
        // The manager wakes with the start-up objects, before the content can be read; a scene load brings it.
        LoadAreaData();
        m_duration = 0;
        foreach (var c in ctrls) Guarded(c, "scene set-up", () => c.Init());
        if (scene.Name == PlayerRoleScene) CrossFadePreferred();
    }
}
