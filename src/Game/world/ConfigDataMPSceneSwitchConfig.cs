/*
 * Turns rows of the config tables into the small records and constants a scene switch needs. Each
 * lookup passes its table access as a delegate to Read, which catches any exception and returns
 * the caller's fallback. The row lookups then report false with a default row, while the constant
 * lookups return 0 or null.
 */
using Engine;
using Game.Config;

namespace Game.World;

/// <summary>The scene manager's lookups answered by the packaged tables; a table that cannot be read answers "absent", logged once.</summary>
public sealed class ConfigDataMPSceneSwitchConfig : ISceneSwitchConfig
{
    /// <summary>
    /// Names of tables already logged as unreadable; Add returns false on a repeat, which keeps
    /// later failures silent though the read is still tried.
    /// </summary>
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    /// <summary>
    /// The table access must stay inside the delegate: evaluated by the caller, it would throw
    /// outside this try.
    /// </summary>
    private T Read<T>(string table, Func<T> read, T absent)
    {
        try
        {
            return read();
        }
        catch (Exception ex)
        {
            if (m_reported.Add(table)) Log.Error($"scene manager: the table {table} cannot be read ({ex.Message}); its rows count as absent");
            return absent;
        }
    }

    public bool TryGetMap(uint mapId, out SceneMapRow row)
    {
        var (r, found) = Read("gamePlay_gamePlay", () => ConfigDataMP.GetgamePlay_gamePlay(mapId), default);
        // Negative loading and introCam values become 0 before the cast instead of wrapping to
        // huge ids.
        row = found && r != null ? new SceneMapRow(r.m_sceneRes, (uint)Math.Max(0, r.m_loading), r.m_fxLoading, r.m_ifFly, r.m_addTemplate, (uint)Math.Max(0, r.m_introCam)) : default;
        return found && r != null;
    }

    public bool TryGetLoading(uint loadingId, out SceneLoadingRow row)
    {
        var (r, found) = Read("gamePlay_loading", () => ConfigDataMP.GetgamePlay_loading(loadingId), default);
        row = found && r != null ? new SceneLoadingRow(r.m_Id, r.m_activInSameScene, r.m_Uiname, r.m_time, r.m_ifFakeLoading) : default;
        return found && r != null;
    }

    public bool TryGetStory(uint storyId, out SceneStoryRow row)
    {
        var (r, found) = Read("cinemaPlay_cinemaPlay", () => ConfigDataMP.GetcinemaPlay_cinemaPlay(storyId), default);
        row = found && r != null ? new SceneStoryRow(r.m_resource, r.m_resourcef) : default;
        return found && r != null;
    }

    /// <summary>
    /// A result of 0 can also mean an unreadable or null sheet.
    /// </summary>
    public int ConstInt(string key) => Read("const_const", () => ConfigDataMP.Getconst_const()?.GetintVal(key) ?? 0, 0);

    public string? ConstString(string key) => Read("const_const", () => ConfigDataMP.Getconst_const()?.GetstringVal(key), null);

    public int GuideInt(string key) => Read("tutorConst_guideConfig", () => ConfigDataMP.GettutorConst_guideConfig()?.GetintVal(key) ?? 0, 0);

    public string? NewbieCreateString(string key) => Read("tutorConst_newbieCreate", () => ConfigDataMP.GettutorConst_newbieCreate()?.GetstringVal(key), null);
}
