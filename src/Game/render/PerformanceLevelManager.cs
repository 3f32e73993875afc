using Engine;
using Game.Util;

namespace Game.Render;

// Stands in for the performance levels: records nothing beyond the call, since no quality switches exist yet.
public sealed class PerformanceLevelManager : TSingleton<PerformanceLevelManager>
{
    public bool IsInitialised { get; private set; }

    public void Init()
    {
        IsInitialised = true;
        Log.Info("render: performance level initialised (no quality switches in this build)");
    }
}
