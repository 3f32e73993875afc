using System.Numerics;
using Engine;
using Game.Util;

namespace Game.World;

/// <summary>
/// The general area service: one proxy of the general areas, the name of the scene loaded last, and the game
/// rules' fallbacks (default area, reachability, way-point graph). Kept across scene loads.
/// </summary>
public sealed class AreaManager : TMonoSingleton<AreaManager>
{
    public const string DefaultAreaKey = "defaultArea";
    public const string WayPointKeyFormat = "wayPointID_{0}";

    public AreaProxy areaProxy = new();

    /// <summary>The name of the scene the engine loaded last.</summary>
    public string sceneName = "";

    public static IAreaConfig Config { get; set; } = new ConfigDataMPAreaConfig();

    protected override void OnAwake()
    {
        base.OnAwake();
        Object.KeepAcrossLoads();
        areaProxy.Init();
        SceneSystem.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        areaProxy.DeInit();
        SceneSystem.SceneLoaded -= OnSceneLoaded;
        base.OnDestroyed();
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => sceneName = scene.Name;

    /// <summary>The area at a position (null scene: the scene loaded last), else the "defaultArea" setting.</summary>
    public int GetAreaId(Vector3 pos, string? sceneName)
    {
        int r = areaProxy.GetAreaId(pos, sceneName ?? this.sceneName);
        if (r >= 0) return r;
        return Config.TryGetConstInt(DefaultAreaKey, out var d) ? d : 0;
    }

    /// <summary>The area's row allows reaching it; false for an id without a row.</summary>
    public bool IsReachable(int areaId) => Config.TryGetArea(areaId, out var ctrl, out _) && ctrl != 0;

    /// <summary>
    /// The way-point graph of an area in the open world; elsewhere the scene's own "wayPointID_" setting (the
    /// area id is not used there); -1 when neither is configured.
    /// </summary>
    public int GetWayPointID(int areaId)
    {
        if (GameSceneManager.Instance?.IsInBigWorld() == true)
            return Config.TryGetArea(areaId, out _, out var wp) ? (int)wp : -1;
        var key = string.Format(WayPointKeyFormat, SceneSystem.Active.Name);
        return Config.TryGetConstInt(key, out var v) ? v : -1;
    }

    public static List<Vector2> GetPoints(IEnumerable<int>? areaIds) => Instance?.areaProxy.GetPoints(areaIds) ?? new List<Vector2>();
}
