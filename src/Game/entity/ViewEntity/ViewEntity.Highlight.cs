using Engine;
using Game.Resources;

namespace Game.Entity;

// The glow a tapped NPC or gatherable wears for a moment: one highlight material appended to each skinned
// renderer per tap, removed again by that tap's own timer.
public partial class ViewEntity
{
    private static readonly List<SkinnedMeshRenderer> s_skinnedScratch = new();

    public void AppendHighlightMaterial(string materialPath, List<SkinnedMeshRenderer>? scratch = null)
    {
        if (ResLoad.LoadResources(materialPath, typeof(Material)) is not Material mat) return;
        var renderers = scratch ?? s_skinnedScratch;
        renderers.Clear();
        Object.FindAllInTree(renderers, true);
        foreach (var r in renderers)
        {
            var mats = r.SharedMaterials;
            var grown = new Material?[mats.Length + 1];
            Array.Copy(mats, grown, mats.Length);
            grown[^1] = mat;
            r.SharedMaterials = grown;
        }
        renderers.Clear();
    }

    /// <summary>Removes the last material of each skinned renderer when it is the highlight.</summary>
    public void HideHighlightEffect(string materialPath)
    {
        s_skinnedScratch.Clear();
        Object.FindAllInTree(s_skinnedScratch, true);
        foreach (var r in s_skinnedScratch)
        {
            var mats = r.SharedMaterials;
            if (mats.Length == 0 || mats[^1] is not { } last || !materialPath.Contains(last.Name, StringComparison.Ordinal)) continue;
            r.SharedMaterials = mats[..^1];
        }
        s_skinnedScratch.Clear();
    }
}
