/*
 * Turns a grid cell into visible grass. The sweep calls Show, which reactivates a living instance
 * or starts one template load and records it in m_loadingInfos. OnUpdate later runs FinishLoads,
 * which instantiates what has arrived and passes it to ShowAfterLoad for placing, material and
 * final visibility. OnUpdate reaches FinishLoads only once the tile's base map is alive, so the
 * material copies made here can take it at once.
 */
using System.Numerics;
using Engine;
using Game.Net;
using Game.Resources;

namespace Game.World;

// Showing a cell's grass: the template's load the first time, then its place, scale and turn in the cell.
public sealed partial class TerrainDetailData
{
    private DetailTemplate? TemplateOf(DetailInfo d, out int runs)
    {
        // Density is a 1-based index into the type's group while it fits. In a group of three,
        // density 2 gives k = 1, so group[1] and one run; density 5 gives k = 4, past the end, so
        // group[0] and five runs.
        runs = 0;
        int k = d.desity - 1;
        if (k < 0 || d.type < 0 || d.type >= templates.Count || templates[d.type]?.data is not { Count: > 0 } group) return null;
        runs = k < group.Count ? 1 : d.desity;
        return k < group.Count ? group[k] : group[0];
    }

    /// <summary>Activates the cell's grass, or starts the load of its template the first time.</summary>
    private void Show(DetailInfo d)
    {
        if (d.instance != null && EngineObject.IsAlive(d.instance))
        {
            if (!d.instance.SelfActive) d.instance.Activate(true);
            return;
        }
        // An entry here means a load is pending or has failed; either way no second request is
        // made.
        if (m_loadingInfos.ContainsKey(d)) return;
        if (d.desity == 0 || TemplateOf(d, out _) is not { } template) return;
        var op = ResLoad.AsyncLoadAsset(string.Format(m_grassFormat, template.path), null, null, null);
        m_loadingInfos[d] = new LoadInfo { Detail = d, Operatin = op };
    }

    private void FinishLoads()
    {
        foreach (var (d, info) in m_loadingInfos)
        {
            if (!info.Operatin.m_bIsDone) continue;
            // A cell can be hidden while its load runs; it is still instantiated, and d.Show
            // settles whether it is seen.
            if (d.instance == null && info.Operatin.m_oAssetObject is ObjectTemplate template)
                d.instance = SceneObject.Instantiate(template);
            if (d.instance != null)
            {
                ShowAfterLoad(d);
                m_loadingRMList.Add(d);
            }
            else
            {
                // The entry stays, so the cell is never asked for again: a missing template would fail every time.
                string message = string.Format("no asset [{0}]", info.Operatin.m_strAssetName);
                if (m_logCache.Add(message)) Dbg.ERROR_MSG("TerrainDetailData: " + message);
            }
        }
        // Finished cells are removed after the walk, so the dictionary does not shrink while it is
        // being enumerated.
        foreach (var d in m_loadingRMList) m_loadingInfos.Remove(d);
        m_loadingRMList.Clear();
    }

    private void ShowAfterLoad(DetailInfo d)
    {
        var instance = d.instance!;
        var t = instance.Transform;
        t.SetParent(Transform, false);
        if (TemplateOf(d, out int runs) is not { } template || string.IsNullOrEmpty(template.path)) return;
        // The cast comes before the division, so a cell's size keeps its fraction: gridLength 100
        // over width 128 gives 0.78125.
        float gw = (float)gridLength / width, gh = (float)gridLength / height;
        for (int run = 0; run < runs; run++)
        {
            if (template.needRandom)
            {
                // Each draw moves the tile's cursor on, so the order of draws decides the layout.
                // With gw = 1 and d.x = 10, r1 = 0.25 puts the grass at 9.75.
                float r1 = NextRandom, r2 = NextRandom;
                t.LocalPosition = new Vector3(gw * (d.x + r1 - 0.5f), d.y, gh * (d.z + r2 - 0.5f));
                float r3 = NextRandom, r4 = NextRandom, r5 = NextRandom;
                t.LocalScale = new Vector3(
                    template.minWidth + r3 * (template.maxWidth - template.minWidth),
                    template.minHeight + r4 * (template.maxHeight - template.minHeight),
                    template.minWidth + r5 * (template.maxWidth - template.minWidth));
            }
            else
            {
                t.LocalPosition = new Vector3(gw * d.x, d.y, gh * d.z);
            }
            float r6 = NextRandom;
            t.LocalEulerAngles = new Vector3(0, 360 * r6, 0);
            var renderer = instance.Get<MeshRenderer>();
            if (renderer?.SharedMaterial is not { } source) return;
            // Grass in this tile whose source material has the same name shares one copy, leaving
            // the source untouched. OnUpdate sets the light map on these copies.
            if (!m_sharedMaterials.TryGetValue(source.Name, out var copy))
            {
                copy = new Material(source);
                copy.SetTexture("_BaseMap", m_baseMap);
                m_grassProcessor?.RefreshGrassMatInfo(copy);
                m_sharedMaterials[source.Name] = copy;
            }
            renderer.SharedMaterial = copy;
        }
        // Uses the flag as it stands now, since HideCell may have cleared it during the load.
        instance.Activate(d.Show);
    }
}
