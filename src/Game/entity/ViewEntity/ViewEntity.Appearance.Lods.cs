using Engine;

namespace Game.Entity;

// The unscaled switch heights of the view's level-of-detail groups: saved before the quality setting scales a
// group, and written back before the next scaling so the factor never compounds.
public partial class ViewEntity
{
    private const float LodRestoreStep = 0.01f;

    /// <summary>Per level-of-detail group, its saved unscaled switch heights.</summary>
    public Dictionary<LodGroup, LodGroupInfo> m_lodGroupInfos => m_lodInfos ??= new();
    // Made with the first saved group: a body without levels never needs it.
    private Dictionary<LodGroup, LodGroupInfo>? m_lodInfos;

    // The view's groups for a restore of them all, reused.
    private List<LodGroup>? m_temporaryLodGroupList;

    public bool HasLodInfo(LodGroup lod) => lod != null && m_lodInfos != null && m_lodInfos.ContainsKey(lod);

    public void SaveOriginLodInfo(LodGroup lod, float lod0, float lod1, float? lod2 = null)
    {
        if (!m_lodGroupInfos.TryGetValue(lod, out var info)) m_lodGroupInfos[lod] = info = new LodGroupInfo();
        info.Lod0 = lod0;
        info.Lod1 = lod1;
        info.Lod2 = lod2 ?? 0;
    }

    /// <summary>Writes the saved levels back, then lifts any level not above the next one to just above it.</summary>
    public void ResetOriginLod(LodGroup lodGroup)
    {
        if (lodGroup == null || m_lodInfos == null || !m_lodInfos.TryGetValue(lodGroup, out var saved)) return;
        float size = lodGroup.Size;
        var levels = Restored(lodGroup, saved);
        for (int i = levels.Length - 2; i >= 0; i--)
            if (levels[i].ScreenRelativeTransitionHeight <= levels[i + 1].ScreenRelativeTransitionHeight)
                levels[i].ScreenRelativeTransitionHeight = levels[i + 1].ScreenRelativeTransitionHeight + LodRestoreStep;
        lodGroup.SetLods(levels);
        lodGroup.Size = size;
    }

    /// <summary>
    /// Writes the saved levels back on every listed group, or on every active group under the view for no list,
    /// as they were saved (no lifting); groups without saved levels are left alone.
    /// </summary>
    public void ResetOriginLods(List<LodGroup>? groupList)
    {
        if (m_lodInfos == null || m_lodInfos.Count == 0) return;
        var groups = groupList;
        if (groups == null)
        {
            groups = m_temporaryLodGroupList ??= new List<LodGroup>();
            groups.Clear();
            Object.FindAllInTree(groups, includeInactive: false);
        }
        foreach (var group in groups)
        {
            if (group == null || !m_lodInfos.TryGetValue(group, out var saved)) continue;
            float size = group.Size;
            group.SetLods(Restored(group, saved));
            group.Size = size;
        }
        if (groupList == null) groups.Clear();
    }

    private static LodLevel[] Restored(LodGroup group, LodGroupInfo saved)
    {
        var levels = group.GetLods();
        if (levels.Length > 0) levels[0].ScreenRelativeTransitionHeight = saved.Lod0;
        if (levels.Length > 1) levels[1].ScreenRelativeTransitionHeight = saved.Lod1;
        if (levels.Length > 2) levels[2].ScreenRelativeTransitionHeight = saved.Lod2;
        return levels;
    }
}
