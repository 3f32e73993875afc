using System.Collections;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Entity;

namespace Game.Render.Environment;

/// <summary>Named weather type ids, as the weather table's <c>m_weatherType</c> uses them.</summary>
public static class WeatherType
{
    public const int sunny = 0;
    public const int rain = 1;
    public const int thunder = 2;
    public const int hot = 3;
    public const int fog = 4;
}

/// <summary>
/// Shows the particle effect of the bag's weather: rain, thunder and heat hang on the camera, the others on the
/// player. Every blend replaces the effect; event 533 hides and shows it.
/// </summary>
public sealed class WeatherCtrl : IEnvironmentCtrl
{
    public SceneObject? weatherFx;
    public bool m_visible = true;
    public Routine? m_spawnRoutine;

    private readonly EventDelegate m_onVisible;

    public WeatherCtrl()
    {
        m_onVisible = OnVisible;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, m_onVisible);
    }

    public Transform? PlayerWeatherNode => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p.Transform : null;

    public Transform? CameraWeatherNode => MainCamera.Instance is { } cam && EngineObject.IsAlive(cam) ? cam.Transform : null;

    /// <summary>The build of the weather effects into the pool, one effect a frame, while a scene comes in.</summary>
    public Routine? m_prewarmRoutine;

    /// <summary>
    /// Runs as a scene comes in, while its loading panel is up: the effect templates of the weather table are
    /// loaded and built into the particle pool from the second frame on, one a frame, so that the spawn at an area
    /// change only copies one.
    /// </summary>
    public void Init()
    {
        StopPrewarm();
        var files = WeatherEffectFiles();
        if (files.Count > 0) m_prewarmRoutine = GlobalRoutineHost.StartRoutine(PrewarmEffects(files));
    }

    /// <summary>The distinct effect files of the weather records that can be loaded, at most the particle pool's template cap.</summary>
    internal static List<string> WeatherEffectFiles()
    {
        var files = new List<string>();
        try
        {
            var table = ConfigDataMP.weatherData_weatherDatas;
            if (table == null) return files;
            int cap = ObjectPoolManager.Instance.PoolSize[(int)ObjectPoolManager.PoolType.Particle];
            foreach (var record in table.m_items.Values)
            {
                if (files.Count >= cap) break;
                var (fx, hasFx) = ConfigDataMP.Getfx_fx(record.m_weatherFx);
                if (!hasFx || string.IsNullOrEmpty(fx.m_fileName) || files.Contains(fx.m_fileName)) continue;
                if (EnvironmentManager.CanLoad(fx.m_fileName)) files.Add(fx.m_fileName);
            }
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Warning($"environment: no weather effects to prepare ({ex.Message})");
        }
        return files;
    }

    // The scene load's own frame is long already, and so is the next, where the scene's objects start: each build
    // gets a later frame of its own.
    private IEnumerator PrewarmEffects(List<string> files)
    {
        yield return null;
        foreach (var file in files)
        {
            yield return null;
            // The file is read and decoded off the frame; only the template's build takes one.
            yield return ObjectPoolManager.Instance.PrewarmTemplateAsync(file, ObjectPoolManager.PoolType.Particle);
        }
        m_prewarmRoutine = null;
    }

    private void StopPrewarm()
    {
        if (m_prewarmRoutine == null) return;
        GlobalRoutineHost.StopRoutine(m_prewarmRoutine);
        m_prewarmRoutine = null;
    }

    public void CrossFacde(EnvirmonmentParam param, float duration)
    {
        if (m_spawnRoutine != null)
        {
            GlobalRoutineHost.StopRoutine(m_spawnRoutine);
            m_spawnRoutine = null;
        }
        if (weatherFx != null)
        {
            // Back to the pool it came from, so the pool never hands out a destroyed instance.
            if (EngineObject.IsAlive(weatherFx)) ObjectPoolManager.Instance.Despawn(weatherFx.Transform, ObjectPoolManager.PoolType.Particle);
            weatherFx = null;
        }
        if (PlayerWeatherNode == null || !param.HasData(EnvirmonmentParam.Type.WeatherFx)) return;
        uint id = param.GetData(EnvirmonmentParam.Type.WeatherFx, 0u);
        var (weather, found) = ConfigDataMP.GetweatherData_weatherData(id);
        if (!found)
        {
            Log.Warning($"environment: no weather record {id}; no weather effect");
            return;
        }
        var node = weather.m_weatherType == WeatherType.rain || weather.m_weatherType == WeatherType.thunder || weather.m_weatherType == WeatherType.hot
            ? CameraWeatherNode
            : PlayerWeatherNode;
        if (node == null) return;
        var (fx, hasFx) = ConfigDataMP.Getfx_fx(weather.m_weatherFx);
        if (!hasFx || string.IsNullOrEmpty(fx.m_fileName)) return;
        m_spawnRoutine = GlobalRoutineHost.StartRoutine(ObjectPoolManager.Instance.SpawnAsync(fx.m_fileName, Vector3.Zero, Quaternion.Identity, node,
            ObjectPoolManager.PoolType.Particle, null, OnSpawned, -1));
    }

    private void OnSpawned(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        weatherFx = t.Object;
        weatherFx.Activate(m_visible);
        m_spawnRoutine = null;
    }

    private void OnVisible(object[] args)
    {
        if (args.Length < 1 || args[0] is not bool visible) return;
        m_visible = visible;
        if (EngineObject.IsAlive(weatherFx)) weatherFx.Activate(visible);
    }

    public void Dispose()
    {
        StopPrewarm();
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ENVIRONMENT_WHEATER_VISIBLE, m_onVisible);
    }
}
