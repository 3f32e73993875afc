/*
 * Gives each kind of queued UI message a string constant spelled exactly like its field. Constants
 * are compiled into their callers, so other assemblies see a changed value only after a rebuild.
 */
namespace Game.Ui;

/// <summary>The kinds of queued UI messages, for the scripts.</summary>
public static class UIQueueMsgType
{
    public const string UITaskComplete = "UITaskComplete";
    public const string UINewSysUnlock = "UINewSysUnlock";
    public const string UIFirstKillPanel = "UIFirstKillPanel";
    public const string UIGetSkill = "UIGetSkill";
    public const string LevelupTip = "LevelupTip";
    public const string UIWeatherTip = "UIWeatherTip";
    public const string UIGuildBattleSpecialTip = "UIGuildBattleSpecialTip";
    public const string UIGetActivity = "UIGetActivity";
    public const string UIExploreAreaUnlock = "UIExploreAreaUnlock";
}
