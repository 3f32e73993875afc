using Engine;

namespace Game.Render;

// Material switches applied to whole subtrees of renderers.
public static class ShaderUtils
{
    // The character material properties by the ids the views set them with; our materials take their names.
    public const string ShadowCullModeID = "_ShadowCullMode";
    public const string OutlineEffectID = "_OutlineEffect";
    public const string EnableDyeingID = "_EnableDyeing";
    public const string DyeColorID = "_DyeColor";
    public const string DyeColorID2 = "_DyeColor2";
    public const string AnisoColorID = "_AnisoColor";
    public const string AnisoColorID2 = "_AnisoColor2";
    public const string OutlineColorID = "_OutlineColor";
    public const string DiffuseTextureID = "_DiffuseTex";
    public const string PBRControlTextureID = "_PbrControlTex";

    private const string NoFogKeyword = "_NO_CUSTOM_FOG";
    private static readonly List<Renderer> s_renderers = new();

    /// <summary>
    /// Lets the materials under <paramref name="root"/> take the scene fog or keeps it off them; the instances are
    /// changed unless <paramref name="useSharedMaterial"/>, which changes the assets every user shares.
    /// </summary>
    public static void ReceiveFog(Transform? root, bool receive, bool useSharedMaterial)
    {
        if (root == null || !EngineObject.IsAlive(root.Object)) return;
        s_renderers.Clear();
        root.Object.FindAllInTree(s_renderers, includeInactive: true);
        foreach (var r in s_renderers)
            foreach (var m in useSharedMaterial ? r.SharedMaterials : r.Materials)
            {
                if (m == null) continue;
                if (receive) m.DisableKeyword(NoFogKeyword);
                else m.EnableKeyword(NoFogKeyword);
            }
        s_renderers.Clear();
    }

    private const string OutlinePass = "Outline";
    private const string OutlineEffectProperty = "_OutlineEffect";

    /// <summary>
    /// Switches the outline pass and its "_OutlineEffect" value on the material instances of an object's renderers; a
    /// view without levels of detail switches only its parts' renderers, as those are what it draws.
    /// </summary>
    public static void EnableOutlinePassForGo(SceneObject? go, bool enable)
    {
        if (!EngineObject.IsAlive(go)) return;
        s_renderers.Clear();
        if (go!.Get<Game.Entity.ViewEntity>() is { } view && go.FindInTree<LodGroup>(includeInactive: true) == null)
        {
            List<Renderer>? list = s_renderers;
            view.GetAllRenderers(ref list);
        }
        else go.FindAllInTree(s_renderers, includeInactive: true);
        foreach (var r in s_renderers)
            foreach (var m in r.Materials)
            {
                if (m == null) continue;
                m.SetPassEnabled(OutlinePass, enable);
                m.SetFloat(OutlineEffectProperty, enable ? 1 : 0);
            }
        s_renderers.Clear();
    }
}
