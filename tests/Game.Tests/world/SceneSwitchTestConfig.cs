/*
 * Serves scene-switch lookups from dictionaries that a test fills itself, so no shipped table is
 * read. An id without a row makes its TryGet method return false.
 */
using Game.World;

namespace Game.Tests.World;

/// <summary>Map, loading and story rows and settings given by a scene-switch test.</summary>
public sealed class SceneSwitchTestConfig : ISceneSwitchConfig
{
    public Dictionary<uint, SceneMapRow> Maps { get; } = new();
    public Dictionary<uint, SceneLoadingRow> Loadings { get; } = new();
    public Dictionary<uint, SceneStoryRow> Stories { get; } = new();
    public Dictionary<string, int> ConstInts { get; } = new();
    public Dictionary<string, int> GuideInts { get; } = new();

    public bool TryGetMap(uint mapId, out SceneMapRow row) => Maps.TryGetValue(mapId, out row);
    public bool TryGetLoading(uint loadingId, out SceneLoadingRow row) => Loadings.TryGetValue(loadingId, out row);
    public bool TryGetStory(uint storyId, out SceneStoryRow row) => Stories.TryGetValue(storyId, out row);
    /// <summary>
    /// A key that was not set reads as 0, the same as one set to 0.
    /// </summary>
    public int ConstInt(string key) => ConstInts.GetValueOrDefault(key);
    /// <summary>
    /// String settings can't be given here: each key answers null.
    /// </summary>
    public string? ConstString(string key) => null;
    public int GuideInt(string key) => GuideInts.GetValueOrDefault(key);
    public string? NewbieCreateString(string key) => null;
}
