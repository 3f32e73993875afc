/*
 * Drives materials that scene objects share, following the override asset named in the bag.
 * CrossFacde remembers the asset in force and its path: a bag with an override replaces it, and a
 * bag without one blends back to the recorded original values and then lets the asset go. Both
 * directions run through Blend, which reads the start values from the materials themselves, so a
 * change in the middle of a fade carries on from what is on screen.
 */
using System.Numerics;
using Engine;
using Game.Resources;

namespace Game.Render.Environment;

/// <summary>
/// Blends the shared scene materials (textures switched at once; floats, colours and vectors over the fade) to an
/// area's override asset and back. The environment manager makes none of these, so its fades apply no material
/// overrides; a controller list that holds one does.
/// </summary>
public sealed class SceneObjectCtrl : IEnvironmentCtrl
{
    public Tween? tweener;
    public EnviromentMaterialConfig? envMatConfig;
    public string? envMatConfigPath;

    /// <summary>Releases an override asset by its path; the tests count the releases.</summary>
    public static Action<string> Release { get; set; } = static path => ResLoad.Unload(path, true);

    public void Init() { }

    public void Dispose() { }

    public void CrossFacde(EnvirmonmentParam param, float duration)
    {
        if (param.HasData(EnvirmonmentParam.Type.EnvMatConfig))
        {
            var next = param.GetData<EnviromentMaterialConfig?>(EnvirmonmentParam.Type.EnvMatConfig, null);
            var nextPath = param.GetData<string?>(EnvirmonmentParam.Type.EnvMatConfigPath, null);
            // A replaced override is released once the new one is blending from its values.
            if (envMatConfig != null && !ReferenceEquals(envMatConfig, next) && !string.IsNullOrEmpty(envMatConfigPath) && envMatConfigPath != nextPath)
                Release(envMatConfigPath);
            // Stored even when the asset is null or dead; in that case no blend starts and the
            // materials keep their present values.
            envMatConfig = next;
            envMatConfigPath = nextPath;
            if (EngineObject.IsAlive(envMatConfig)) Blend(envMatConfig, duration, revert: false, null);
        }
        else if (envMatConfig != null)
        {
            // Copied because the field is cleared below, while the release may have to wait for
            // the end of the revert.
            var path = envMatConfigPath;
            Blend(envMatConfig, duration, revert: true, path);
            envMatConfig = null;
            envMatConfigPath = null;
        }
    }

    private void Blend(EnviromentMaterialConfig config, float duration, bool revert, string? releasePath)
    {
        // The old blend has to stop before the start values are read, otherwise both would write
        // to the same materials.
        tweener?.Stop(true);
        tweener = null;
        var items = config.m_matOverrides;
        var startFloats = new List<float[]>(items.Count);
        var startColors = new List<Color[]>(items.Count);
        var startVectors = new List<Vector4[]>(items.Count);
        foreach (var item in items)
        {
            var mat = item.m_refMat;
            // Start values are read by the override lists' property ids in both directions. Step
            // pairs them by index with the original lists on a revert, so entry k of both lists
            // must name the same property.
            startFloats.Add([.. item.m_overridefloats.Select(p => mat?.GetFloat(p.m_propId) ?? 0)]);
            startColors.Add([.. item.m_overridecolors.Select(p => mat?.GetColor(p.m_propId) ?? Color.White)]);
            startVectors.Add([.. item.m_overridevectors.Select(p => mat?.GetVector(p.m_propId) ?? Vector4.Zero)]);
            // Skipped only after the three arrays were added, so that index i of the start lists
            // still belongs to items[i].
            if (mat == null) continue;
            foreach (var t in revert ? item.m_oritextures : item.m_overridetextures) mat.SetTexture(t.m_propId, t.m_propValue);
        }
        void Step(float f)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (!EngineObject.IsAlive(item.m_refMat)) continue;
                var floats = revert ? item.m_orifloats : item.m_overridefloats;
                // The shorter list sets the limit: with 3 overrides and 2 original values, a
                // revert blends the first 2 only.
                for (int k = 0; k < floats.Count && k < startFloats[i].Length; k++)
                    item.m_refMat.SetFloat(floats[k].m_propId, Tweens.Lerp(startFloats[i][k], floats[k].m_propValue, f));
                var colors = revert ? item.m_oricolors : item.m_overridecolors;
                for (int k = 0; k < colors.Count && k < startColors[i].Length; k++)
                    item.m_refMat.SetColor(colors[k].m_propId, Tweens.Lerp(startColors[i][k], colors[k].m_propValue, f));
                var vectors = revert ? item.m_orivectors : item.m_overridevectors;
                for (int k = 0; k < vectors.Count && k < startVectors[i].Length; k++)
                    item.m_refMat.SetVector(vectors[k].m_propId, Vector4.Lerp(startVectors[i][k], vectors[k].m_propValue, f));
            }
        }
        var tween = Tweens.Blend(ref tweener, null, duration, Step, finishRunning: true);
        // Only a revert passes a path. Its step reads the original values out of the asset until
        // the last frame, so the release hangs on the tween's end, or happens at once when Blend
        // returned no tween.
        if (releasePath == null || string.IsNullOrEmpty(releasePath)) return;
        if (tween == null) Release(releasePath);
        else tween.OnDone = () => Release(releasePath);
    }
}
