namespace Game.Core;

/// <summary>Local-settings key names shared by several parts.</summary>
public static class PlayerPrefsKeyName
{
    /// <summary>The NPC visibility choice (integer; 1 when absent).</summary>
    public const string Performance_NpcVisiable = "Performance_NpcVisiable";
}
