using Engine;

namespace Game.Util;

// The helper library's level-of-detail helpers: refreshing groups, the global mip bias and the quality level.
public static partial class MyUtils
{
    public static List<LodGroup> m_temporaryLodGroupList = new();

    /// <summary>Sets the global texture sample bias ("_SampleBias"); the rendering subsystem's shader hook until it is wired.</summary>
    public static Action<float> SampleMipmapBias { get; set; } = bias => Shaders.SetGlobalFloat("_SampleBias", bias);

    public static void RefreshLod(SceneObject go, float lodFactor, Action<LodGroup>? beforeChange) =>
        RefreshLod(go, lodFactor, beforeChange, static (group, before) => before?.Invoke(group));

    /// <summary>The same pass with a state for the hook, so a caller's hook need not capture (views spawn by the hundred).</summary>
    public static void RefreshLod<TState>(SceneObject go, float lodFactor, TState state, Action<LodGroup, TState> beforeChange)
    {
        if (EngineObjectIsNull(go) || lodFactor < 0 || float.IsNaN(lodFactor)) return;
        go.FindAllInTree(m_temporaryLodGroupList);
        bool special = lodFactor == 0 || lodFactor >= 100;
        float s0 = lodFactor == 0 ? 0.99f : 0.02f, s1 = lodFactor == 0 ? 0.98f : 0.01f;
        foreach (var group in m_temporaryLodGroupList)
        {
            beforeChange(group, state);
            float size = group.Size;
            var levels = group.GetLods();
            // A group with fewer than two levels ends the whole pass; the groups after it keep their levels.
            if (levels.Length < 2) break;
            float h0, h1;
            if (special) { h0 = s0; h1 = s1; }
            else
            {
                h0 = MathF.Max(0.01f, MathF.Min(levels[0].ScreenRelativeTransitionHeight / lodFactor, 1));
                h1 = MathF.Max(0.01f, MathF.Min(levels[1].ScreenRelativeTransitionHeight / lodFactor, 1));
                if (h1 >= h0) h1 = h0 - 0.001f;
            }
            levels[0].ScreenRelativeTransitionHeight = h0;
            levels[1].ScreenRelativeTransitionHeight = h1;
            for (int i = 2; i < levels.Length; i++)
                levels[i].ScreenRelativeTransitionHeight = i == 2 ? 0.001f : levels[i - 1].ScreenRelativeTransitionHeight - 0.0001f;
            group.SetLods(levels);
            group.Size = size;
        }
        m_temporaryLodGroupList.Clear();
    }

    public static int SwitchLOD()
    {
        int v = SettingsStore.GetInt(LodKey, 0);
        int next = (v + 2) % 4 - 1;
        SettingsStore.SetInt(LodKey, next);
        return next;
    }

    public static void SetLOD(int newLod) => SettingsStore.SetInt(LodKey, newLod);

    public static void IncreaseQualityLevel()
    {
        s_SampleBias -= 1;
        if (s_SampleBias < -3) s_SampleBias = 0;
        SampleMipmapBias(s_SampleBias);
    }

    public static void DecreaseQualityLevel()
    {
        if (s_ScreenWidth < 0 || s_ScreenHeight < 0)
        {
            s_ScreenWidth = Screen.Width;
            s_ScreenHeight = Screen.Height;
        }
        s_ScreenSizeScale = s_ScreenSizeScale >= 1 ? 0.9f : s_ScreenSizeScale >= 0.9f ? 0.8f : s_ScreenSizeScale >= 0.8f ? 0.5f : 1f;
        Screen.SetResolution((int)(s_ScreenWidth * s_ScreenSizeScale), (int)(s_ScreenHeight * s_ScreenSizeScale), true);
    }
}
