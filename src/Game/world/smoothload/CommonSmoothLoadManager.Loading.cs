using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.Resources;
using Game.Util;
using ItemLoadState = Game.Config.LoadState;

namespace Game.World;

// Finishing an item's load: light maps and recorded LOD heights, then quality changes and forced LOD.
public abstract partial class CommonSmoothLoadManager
{
    private static readonly HashSet<string> s_missingLogged = new(StringComparer.Ordinal);

    private void LoadItemOver(AsyncLoadResult request, string assetName)
    {
        // The queue reports cancelled requests through their completion too; their item has moved on.
        if (m_IsDestroying || request.m_cancelled) return;
        if (request.m_oParam is not CommonResItem item) return;
        if (request.m_oAssetObject is not ObjectTemplate template || !item.IsVisible)
        {
            if (request.m_oAssetObject == null && s_missingLogged.Add(assetName))
                Dbg.WARNING_MSG("CommonSmoothLoadManager::LoadItemOver: no template at " + assetName + "; the item stays empty until it comes into range again");
            item.LoadState = ItemLoadState.None;
            return;
        }
        item.LoadState = ItemLoadState.Loaded;
        var instance = SceneObject.Instantiate(template, Transform);
        var t = instance.Transform;
        t.Position = item.Positon;
        t.LocalScale = item.Scale;
        t.EulerAngles = item.EulerAngle;
        instance.Activate(true);
        ApplyLightMaps(item, instance);
        item.Instance = instance;
        MyUtils.RefreshShader(instance);
        RecordLods(item, instance);
        PostprocessForLoad(item);
        if (CommonRuntimeUtility.m_isLodColored) CommonRuntimeUtility.ColorLOD(instance);
    }

    private void ApplyLightMaps(CommonResItem item, SceneObject instance)
    {
        if (item.LightMapItems == null) return;
        foreach (var lm in item.LightMapItems)
        {
            if (lm == null) continue;
            m_lightMapTargets.Clear();
            if (string.IsNullOrEmpty(lm.Path)) m_lightMapTargets.Add(instance);
            else if (instance.Transform.FindPath(lm.Path) is { } child) m_lightMapTargets.Add(child.Object);
            foreach (var target in m_lightMapTargets)
            {
                m_renderers.Clear();
                target.FindAllInTree(m_renderers, includeInactive: false);
                foreach (var r in m_renderers)
                    if (r.ActiveAndEnabled) BindLightMap(r, lm.LightMapIndex, lm.LightMapScaleOffset);
            }
        }
        m_lightMapTargets.Clear();
        m_renderers.Clear();
    }

    // The renderer keeps its chunk-local light-map number; the block's index map turns it into a table slot when the
    // info starts and again on every light-map refresh through the block.
    private static void BindLightMap(Renderer r, int lightMapIndex, Vector4 scaleOffset)
    {
        var info = r.Object.Get<RendererLightMapInfo>() ?? r.Object.Add<RendererLightMapInfo>();
        info.m_lightMapIndex = lightMapIndex;
        info.m_lightMapScaleOffsfet = scaleOffset;
    }

    // The heights are kept as first loaded, so every later quality change scales from them and not from the last scaling.
    private static void RecordLods(CommonResItem item, SceneObject instance)
    {
        if (instance.FindInTree<LodGroup>() is not { } group) return;
        var levels = group.GetLods();
        if (item.lods == null || item.lods.Length != levels.Length) item.lods = new float[levels.Length];
        for (int i = 0; i < levels.Length; i++) item.lods[i] = levels[i].ScreenRelativeTransitionHeight;
        float factor = GetSceneModelLod();
        if (factor != 1f) MyUtils.RefreshLod(instance, factor, null);
    }

    private void OnRefreshQuality(object[] args)
    {
        float factor = GetSceneModelLod();
        for (int i = 0; i < NodeCount; i++)
        {
            var item = GetNode(i);
            if (item?.Instance is not SceneObject go || !EngineObject.IsAlive(go) || item.lods is not { } heights) continue;
            MyUtils.RefreshLod(go, factor, group =>
            {
                var levels = group.GetLods();
                for (int k = 0; k < levels.Length && k < heights.Length; k++) levels[k].ScreenRelativeTransitionHeight = heights[k];
                var size = group.Size;
                group.SetLods(levels);
                group.Size = size;
            });
        }
        m_loadSqrFactor = GetSmoothLoadSqrFactor();
    }

    /// <summary>Forces the loaded items' own LOD groups to <paramref name="lod"/> (−1: automatic) and stores it as "lodlevel".</summary>
    public void ForceLod(int lod)
    {
        for (int i = 0; i < NodeCount; i++)
        {
            if (GetNode(i)?.Instance is SceneObject go && EngineObject.IsAlive(go) && go.Get<LodGroup>() is { } group) group.ForceLevel(lod);
        }
        MyUtils.SetLOD(lod);
    }
}
