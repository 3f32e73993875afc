using Engine;
using Game.Config;
using Game.Util;
using Game.World;

namespace Game.Render;

// Stands in for the performance levels: records nothing beyond the call, since no quality switches exist yet.
public sealed class PerformanceLevelManager : TSingleton<PerformanceLevelManager>
{
    public bool IsInitialised { get; private set; }

    public PerformanceLevelInfo CurrentPerformanceLevelInfo { get; set; } = new();

    public PerformanceLevelInfo GetLodLevelInfo() => CurrentPerformanceLevelInfo;

    /// <summary>The render scale last asked for; the desktop draws at the window's size, so it is only kept.</summary>
    public float ScreenScale { get; private set; } = 1f;

    public void SetScreenScale(float scale)
    {
        ScreenScale = scale;
        Log.Info($"render scale set to {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)} (kept; the window draws at its own size)");
    }

    /// <summary>The power-saving mode: effects that ask for it stay hidden while it is on.</summary>
    public bool m_bSavePowerMode;

    /// <summary>Shows an effect object when it is wanted and the power-saving mode is off, hides it otherwise.</summary>
    public void ActiveEffectByPowerMode(SceneObject? obj, bool active)
    {
        if (obj != null && EngineObject.IsAlive(obj)) obj.Activate(active && !m_bSavePowerMode);
    }

    /// <summary>The on-screen avatar maximum: the player's own limit (no device levels in this build).</summary>
    public int GetScreenAvatarMaxNum() => CurrentPerformanceLevelInfo.Custom.ScreenAvatarMaxNum;

    public void Init()
    {
        IsInitialised = true;
        ConnectStreaming();
        var table = ConfigDataMP.performanceLevel_performanceLevels?.m_items;
        // The default level: row 1, else the first row; the device levels that would choose another are not built.
        var row = table == null ? null : table.TryGetValue(1, out var first) ? first : table.Values.FirstOrDefault();
        if (row != null) ApplyRow(row);
        else Log.Warning("render: no performance-level row; the scene streams at its full ranges");
        Log.Info($"render: performance level initialised ({(row == null ? "none" : $"row {row.m_Id}")}; no quality switches in this build)");
    }

    /// <summary>Points scene streaming at the level applied here: model LODs, smooth-load distances, instancing bands.</summary>
    public void ConnectStreaming()
    {
        CommonSmoothLoadManager.GetSceneModelLod = () => CurrentPerformanceLevelInfo.SceneModelLod;
        CommonSmoothLoadManager.GetSmoothLoadSqrFactor = () => CurrentPerformanceLevelInfo.SmoothLoadSqrFactor;
        GPUInstancingLevels.Current = () => CurrentPerformanceLevelInfo.Gpu;
    }

    public void ApplyRow(performanceLevel_performanceLevel row)
    {
        CurrentPerformanceLevelInfo.SetRow(row);
        Game.Entity.ViewEntityManager.Instance?.RefreshViewEntityLods();
    }
}
