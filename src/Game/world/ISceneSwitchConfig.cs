namespace Game.World;

/// <summary>The map row fields the scene switch reads.</summary>
public readonly record struct SceneMapRow(string? SceneRes, uint Loading, int FxLoading, int IfFly, string? AddTemplate, uint IntroCam);

/// <summary>The loading-panel row fields the scene switch reads.</summary>
public readonly record struct SceneLoadingRow(uint Id, int ActiveInSameScene, string? UiName, int Time, int IfFakeLoading);

/// <summary>The story row fields the pre-story reads.</summary>
public readonly record struct SceneStoryRow(string? Resource, string? ResourceF);

/// <summary>The config lookups of the scene manager; tests give their own rows.</summary>
public interface ISceneSwitchConfig
{
    bool TryGetMap(uint mapId, out SceneMapRow row);
    bool TryGetLoading(uint loadingId, out SceneLoadingRow row);
    bool TryGetStory(uint storyId, out SceneStoryRow row);

    /// <summary>A `const_const` int; 0 when absent.</summary>
    int ConstInt(string key);

    /// <summary>A `const_const` string; null when absent.</summary>
    string? ConstString(string key);

    /// <summary>A `tutorConst_guideConfig` int; 0 when absent.</summary>
    int GuideInt(string key);

    /// <summary>A `tutorConst_newbieCreate` string; null when absent.</summary>
    string? NewbieCreateString(string key);
}
