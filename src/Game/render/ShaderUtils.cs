using Engine;

namespace Game.Render;

// Material switches applied to whole subtrees of renderers.
public static class ShaderUtils
{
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
}
