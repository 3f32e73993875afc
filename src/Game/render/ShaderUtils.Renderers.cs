using Engine;
using Game.Resources;

namespace Game.Render;

// The operations on an entity's or object's renderers: shader lookup, the outline pass, the fog opt-out and the
// frozen look, with the scratch lists and property block they share.
public static partial class ShaderUtils
{
    private static List<Renderer>? rendererList;
    private static List<Renderer> s_RenderersForFog = new(128);
    private static Texture2D? iceTex;
    private static List<SkinnedMeshRenderer>? renderers;
    private static PropertyBlock? mpb;

    public static List<Renderer> RendererList => rendererList ??= new List<Renderer>();
    public static List<SkinnedMeshRenderer> Renderers => renderers ??= new List<SkinnedMeshRenderer>();
    public static PropertyBlock Mpb => mpb ??= new PropertyBlock();

    /// <summary>Whether resources come from bundles, so shaders come from the bundles' shader pool.</summary>
    public static Func<bool> IsUseAB { get; set; } = () => Game.Core.LoadingConfigManager.Instance.IsUseAB();

    /// <summary>Starts the ice texture's load; replaced by tests that deliver it themselves.</summary>
    public static Func<string, AsyncLoadCallback, object?, AsyncLoadResult?> LoadTexture { get; set; } =
        (path, done, param) => ResLoad.AsyncLoadAsset(path, typeof(Texture2D), param, done);

    /// <summary>The shader of that name from the bundles' pool, or from the engine when resources are loose; null when none has it.</summary>
    public static Shader? GetShader(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return IsUseAB() ? ShaderAssetPool.Instance.GetShader(name) : Shader.Find(name);
    }

    // A material takes the outline switch when its shader is the one with the outline pass, or when it carries
    // the outline value itself (our characters' materials mark the pass so).
    private static bool HasOutlinePass(Material? m) =>
        m != null && EngineObject.IsAlive(m)
        && (string.Equals(m.Shader?.Name, OutlinePassContainedShaderName, StringComparison.Ordinal) || m.HasProperty(OutlineEffectID));

    /// <summary>
    /// Switches the outline pass of a character or object on or off: every renderer of its level-of-detail group,
    /// else of its view's parts, at sorting order 999 or below. Every renderer and material is visited, so parts
    /// loaded after an earlier switch take the state too.
    /// </summary>
    public static void EnableOutlinePassForGo(SceneObject? go, bool enable)
    {
        if (go == null || !EngineObject.IsAlive(go)) return;
        var list = RendererList;
        list.Clear();
        if (go.FindInTree<LodGroup>(includeInactive: true) != null) go.FindAllInTree(list);
        else if (go.Get<Game.Entity.ViewEntity>() is { } view)
        {
            List<Renderer>? into = list;
            view.GetAllRenderers(ref into);
        }
        else return;
        foreach (var r in list)
        {
            if (r == null || !EngineObject.IsAlive(r) || r.SortingOrder > 999) continue;
            Material?[]? instances = null;
            var shared = r.SharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (!HasOutlinePass(shared[i])) continue;
                instances ??= r.Materials;
                if (i >= instances.Length || instances[i] is not { } m) continue;
                m.SetPassEnabled(OutlinePassName, enable);
                if (m.HasProperty(OutlineEffectID)) m.SetFloat(OutlineEffectID, enable ? 1 : 0);
            }
        }
        list.Clear();
    }

    /// <summary>
    /// Lets every material under <paramref name="root"/> take the custom fog or keeps it off them (the material
    /// keyword "_NO_CUSTOM_FOG"); the instances are changed unless <paramref name="useSharedMaterial"/>. Hidden
    /// renderers are included, so a part shown later keeps the choice.
    /// </summary>
    public static void ReceiveFog(Transform? root, bool receive, bool useSharedMaterial)
    {
        if (root == null || !EngineObject.IsAlive(root.Object)) return;
        var list = s_RenderersForFog;
        list.Clear();
        root.Object.FindAllInTree(list, includeInactive: true);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (!EngineObject.IsAlive(r)) continue;
            var materials = useSharedMaterial ? r.SharedMaterials : r.Materials;
            for (int j = materials.Length - 1; j >= 0; j--)
            {
                var m = materials[j];
                if (m == null) continue;
                if (receive) m.DisableKeyword(NoCustomFogKeyword);
                else m.EnableKeyword(NoCustomFogKeyword);
            }
        }
        list.Clear();
    }

    /// <summary>
    /// Puts the frozen look on or off the skinned meshes under <paramref name="root"/> that have no root bone,
    /// through each renderer's property block. The ice texture is loaded on first need.
    /// </summary>
    public static void SwitchFrozenEffect(Transform? root, bool enable)
    {
        if (root == null || !EngineObject.IsAlive(root.Object)) return;
        var list = Renderers;
        list.Clear();
        root.Object.FindAllInTree(list, includeInactive: true);
        var block = Mpb;
        foreach (var r in list)
        {
            if (!EngineObject.IsAlive(r) || r.RootBone != null) continue;
            r.GetPropertyBlock(block);
            if (enable)
            {
                if (block.GetFloat(CharacterFrozenEffctToggle) > 0) continue;
                if (!EngineObject.IsAlive(iceTex))
                {
                    var bound = r;
                    LoadTexture(IceTexName, (result, _) => OnIceTextureLoaded(result, bound), bound);
                    continue;
                }
                SetFrozenProperties();
            }
            else block.SetFloat(CharacterFrozenEffctToggle, 0);
            r.SetPropertyBlock(block);
        }
        list.Clear();
    }

    private static void OnIceTextureLoaded(AsyncLoadResult? result, SkinnedMeshRenderer bound)
    {
        if (result == null || string.IsNullOrEmpty(result.m_strAssetName) || result.m_oAssetObject == null || !EngineObject.IsAlive(bound)) return;
        if (result.m_oAssetObject is Texture2D tex) iceTex = tex;
        // The bound renderer's own values first: the shared block may still hold another renderer's.
        var block = Mpb;
        bound.GetPropertyBlock(block);
        SetFrozenProperties();
        bound.SetPropertyBlock(block);
    }

    /// <summary>Writes the frozen values into the shared block; without a PBR control texture the PBR control goes to 0.</summary>
    public static void SetFrozenProperties()
    {
        var block = Mpb;
        block.SetFloat(CharacterFrozenEffctToggle, 1);
        block.SetTexture(CharacterFrozenIceTex, iceTex);
        if (!block.HasTexture(PBRControlTextureID) || block.GetTexture(PBRControlTextureID) == null) block.SetFloat(PBRControl, 0);
    }
}
