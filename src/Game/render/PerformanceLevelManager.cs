using Engine;
using Game.Util;

namespace Game.Render;

// Stands in for the performance levels: records nothing beyond the call, since no quality switches exist yet.
public sealed class PerformanceLevelManager : TSingleton<PerformanceLevelManager>
{
    public bool IsInitialised { get; private set; }

    public PerformanceLevelInfo CurrentPerformanceLevelInfo { get; set; } = new();

    public PerformanceLevelInfo GetLodLevelInfo() => CurrentPerformanceLevelInfo;

    /// <summary>The on-screen avatar maximum: the player's own limit (no device levels in this build).</summary>
    public int GetScreenAvatarMaxNum() => CurrentPerformanceLevelInfo.Custom.ScreenAvatarMaxNum;

    public void Init()
    {
        IsInitialised = true;
        Log.Info("render: performance level initialised (no quality switches in this build)");
    }
}
