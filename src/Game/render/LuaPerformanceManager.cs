namespace Game.Render;

/// <summary>The scripts' performance object "g_PerformanceManager", as the performance levels call it.</summary>
public interface LuaPerformanceManager
{
    bool IsEnableHDR();
    int GetLevelByGpu();
    int GetLevelByMemory();
    int GetLoginLevel(int level);
    int GetGuideLevel(int level);
    int GetMinLevel();
    int GetMinLoginLevel();
    int GetMinGuideLevel();
}
