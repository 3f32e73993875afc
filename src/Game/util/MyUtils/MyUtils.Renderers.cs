/*
 * Walks all renderers under a scene object and changes their materials, shaders or enabled state,
 * or measures their bounds. Most members go through RenderersOf, which fills one shared scratch
 * list; the caller loops over it and clears it at the end so that it holds no renderers between
 * calls. Because the list is shared, these helpers must not be nested or run on two threads at
 * once. A null root ends each walk early, with null, false or no effect.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's renderer helpers: swapping or adding materials and shaders, instance materials, bounds.
public static partial class MyUtils
{
    /// <summary>
    /// Scratch list of GetRenderMinMax, filled and cleared within one call; its content means
    /// nothing outside it.
    /// </summary>
    public static List<SkinnedMeshRenderer> m_temporarySkinnedMeshRenderers = new();
    /// <summary>
    /// Collects the materials one renderer keeps in RemoveSkinnedAndMeshRenderMat, and is emptied
    /// again before the next renderer.
    /// </summary>
    public static List<Material?> removeSkinnedMeshRendererTmpMatList = new();

    /// <summary>Loads a material asset by project path (the resource loader; tests give their own).</summary>
    public static Func<string, Material?> LoadMaterial { get; set; } = path => Game.Resources.ResLoad.LoadResources(path, typeof(Material)) as Material;

    private static bool IsSkinnedOrMesh(Renderer r) => r is SkinnedMeshRenderer or MeshRenderer;

    /// <summary>
    /// Hands out the shared list itself, not a copy: a second call while a caller still loops would
    /// change the list under that loop.
    /// </summary>
    private static List<Renderer> RenderersOf(SceneObject root)
    {
        root.FindAllInTree(m_temporaryRenderers);
        return m_temporaryRenderers;
    }

    public static void EnableRenderers(SceneObject go, bool enabled)
    {
        if (EngineObjectIsNull(go)) return;
        foreach (var r in RenderersOf(go)) r.Enabled = enabled;
        m_temporaryRenderers.Clear();
    }

    public static void ReplaceRendererMaterials(SceneObject root, Material mat) => ReplaceMaterials(root, mat, _ => true);

    public static void ReplaceSkinnedAndMeshRendererMaterials(SceneObject root, Material mat) => ReplaceMaterials(root, mat, IsSkinnedOrMesh);

    /// <summary>
    /// The whole array is replaced by a single entry, so a renderer that had several material slots
    /// ends with one.
    /// </summary>
    private static void ReplaceMaterials(SceneObject root, Material mat, Func<Renderer, bool> filter)
    {
        if (EngineObjectIsNull(root)) return;
        foreach (var r in RenderersOf(root))
            if (filter(r)) r.SharedMaterials = new Material?[] { mat };
        m_temporaryRenderers.Clear();
    }

    /// <summary>
    /// Returns null for a missing root but an empty list when nothing matched. The result has one
    /// entry per changed slot, so a material met twice is listed twice. The filter runs inside the
    /// loop over the shared list and must not call another helper that fills it.
    /// </summary>
    public static List<Material>? ChangeRendererShader(SceneObject root, string shaderName, Func<Renderer, bool> filter)
    {
        if (EngineObjectIsNull(root)) return null;
        var result = new List<Material>();
        var shader = Shaders.ByName(shaderName);
        foreach (var r in RenderersOf(root))
        {
            if (!filter(r)) continue;
            foreach (var m in r.Materials)
            {
                if (EngineObjectIsNull(m)) continue;
                m!.Shader = shader;
                result.Add(m);
            }
        }
        m_temporaryRenderers.Clear();
        return result;
    }

    public static List<Material>? ChangeSkinnedAndMeshRendererShader(SceneObject root, string shaderName) =>
        ChangeRendererShader(root, shaderName, IsSkinnedOrMesh);

    /// <summary>
    /// Fills every empty slot and appends only when there was none: [A, null, null] becomes [A,
    /// mat, mat], and [A] becomes [A, mat]. Nothing checks whether mat is already there, so a
    /// repeated call on a full array adds it again.
    /// </summary>
    public static void AddRenderMat(SceneObject root, Material mat, Func<Renderer, bool> filter)
    {
        if (EngineObjectIsNull(root)) return;
        foreach (var r in RenderersOf(root))
        {
            if (!filter(r)) continue;
            var mats = r.SharedMaterials;
            bool filled = false;
            for (int i = 0; i < mats.Length; i++)
                if (EngineObjectIsNull(mats[i])) { mats[i] = mat; filled = true; }
            if (!filled) mats = mats.Append(mat).ToArray();
            // Append builds a new array, so the result has to be assigned back to reach the
            // renderer.
            r.SharedMaterials = mats;
        }
        m_temporaryRenderers.Clear();
    }

    public static void AddSkinnedMeshRendermat(SceneObject root, Material mat) => AddRenderMat(root, mat, r => r is SkinnedMeshRenderer);

    public static void AddSkinnedAndMeshRendermat(SceneObject root, Material mat) => AddRenderMat(root, mat, IsSkinnedOrMesh);

    /// <summary>
    /// Drops each material whose name equals matName exactly, and empty slots with it. The array
    /// shrinks, so later materials move to lower slots. A name with an "(Instance)" ending does not
    /// match the bare name.
    /// </summary>
    public static void RemoveSkinnedAndMeshRenderMat(SceneObject root, string matName)
    {
        if (EngineObjectIsNull(root)) return;
        foreach (var r in RenderersOf(root))
        {
            if (!IsSkinnedOrMesh(r)) continue;
            removeSkinnedMeshRendererTmpMatList.Clear();
            foreach (var m in r.SharedMaterials)
                if (!EngineObjectIsNull(m) && m!.Name != matName) removeSkinnedMeshRendererTmpMatList.Add(m);
            // ToArray copies, which lets the scratch list be reused for the next renderer.
            r.SharedMaterials = removeSkinnedMeshRendererTmpMatList.ToArray();
        }
        removeSkinnedMeshRendererTmpMatList.Clear();
        m_temporaryRenderers.Clear();
    }

    public static void DestroyInstanceMatInGo(SceneObject go)
    {
        if (EngineObjectIsNull(go)) return;
        DestroyInstanceMaterial(RenderersOf(go));
        m_temporaryRenderers.Clear();
    }

    /// <summary>
    /// The name ending "(Instance)" is the only mark that tells a per-object copy from a shared
    /// asset, so renaming a copy keeps it from being destroyed here. The renderers' slots are not
    /// reassigned.
    /// </summary>
    public static void DestroyInstanceMaterial(IEnumerable<Renderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (EngineObjectIsNull(r)) continue;
            foreach (var m in r.SharedMaterials)
                if (!EngineObjectIsNull(m) && m!.Name.EndsWith("(Instance)", StringComparison.Ordinal)) Destroy(m);
        }
    }

    /// <summary>
    /// Joins the boxes of the skinned mesh renderers only; other kinds do not count. Boxes
    /// (0,0,0)-(1,2,1) and (-1,0,0)-(0,1,3) give (-1,0,0)-(1,2,3).
    /// </summary>
    public static bool GetRenderMinMax(SceneObject root, out Vector3 min, out Vector3 max)
    {
        // Starting with min above max lets the first box replace both. When the answer is false
        // these extremes stay in the out values, so check the result before using them.
        min = new Vector3(float.MaxValue);
        max = new Vector3(-float.MaxValue);
        if (EngineObjectIsNull(root)) return false;
        root.FindAllInTree(m_temporarySkinnedMeshRenderers);
        bool any = false;
        foreach (var r in m_temporarySkinnedMeshRenderers)
        {
            var b = r.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        m_temporarySkinnedMeshRenderers.Clear();
        return any;
    }

    public static Vector3 GetRenderSizeV3(SceneObject root) => GetRenderMinMax(root, out var min, out var max) ? max - min : Vector3.Zero;

    /// <summary>
    /// The length of the box's diagonal, not its longest side: a size of (3, 4, 0) gives 5. Without
    /// a skinned mesh it is 0.
    /// </summary>
    public static float GetRenderSize(SceneObject root) => GetRenderSizeV3(root).Length();

    /// <summary>
    /// The middle of the joined box, not the average of the renderers' centres; zero when there is
    /// none, which a real centre may also be.
    /// </summary>
    public static Vector3 GetRenderCenter(SceneObject root) => GetRenderMinMax(root, out var min, out var max) ? (min + max) / 2 : Vector3.Zero;

    /// <summary>
    /// The two keywords are switched as a pair so that exactly one is on after the call. Both
    /// height-fog keywords go off in either case, so turning fog on gives distance fog alone.
    /// </summary>
    public static void EnableSceneFog(bool isEnable)
    {
        if (isEnable)
        {
            Shaders.EnableKeyword("_USE_CUSTOM_DISTANCE_FOG");
            Shaders.DisableKeyword("_NO_CUSTOM_FOG");
        }
        else
        {
            Shaders.EnableKeyword("_NO_CUSTOM_FOG");
            Shaders.DisableKeyword("_USE_CUSTOM_DISTANCE_FOG");
        }
        Shaders.DisableKeyword("_USE_CUSTOM_HEIGHT_FOG");
        Shaders.DisableKeyword("_USE_CUSTOM_DISTANCE_HEIGHT_FOG");
    }

    public static void RefreshShader(SceneObject go) { }
}
