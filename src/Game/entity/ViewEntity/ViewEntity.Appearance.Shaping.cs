using Engine;
using Game.Config;
using Game.Render;

namespace Game.Entity;

// The shaping looks painted on attached parts: hair colours, the eye texture and the scar textures, each set on
// the parts' own material instances where their materials have the property.
public partial class ViewEntity
{
    private const int HairColourCount = 5;
    private static readonly string[] s_hairColourProperties = [ShaderUtils.DyeColorID, ShaderUtils.DyeColorID2, ShaderUtils.AnisoColorID, ShaderUtils.AnisoColorID2, ShaderUtils.OutlineColorID];
    private List<SkinnedMeshRenderer>? m_shapingRendererList;
    private List<SkinnedMeshRenderer> ShapingRenderers => m_shapingRendererList ??= new();

    public void RefreshShapingHairMaterial()
    {
        if (m_hairColorId == 0 || !IsAlive(currentHair)) return;
        if (ShapingRows((uint)m_hairColorId)?.m_rgb is { } rgb) SetHairColor(rgb);
    }

    /// <summary>Five RGB triples (0 to 255): two dye colours, two sheen colours and the outline colour of the hair.</summary>
    public void SetHairColor(List<float[]>? colorArray)
    {
        if (colorArray == null || !IsAlive(currentHair)) return;
        var colours = new Color[HairColourCount];
        for (int i = 0; i < HairColourCount; i++)
            colours[i] = i < colorArray.Count && colorArray[i] is { Length: >= 3 } c ? new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, 1) : Color.White;
        if (colorArray.Count < HairColourCount) Log.Warning($"view {m_id}: a hair colour list of {colorArray.Count} colours; the rest stay white", this);
        foreach (var m in PartMaterials(currentHair!, null))
        {
            if (m.HasProperty(ShaderUtils.EnableDyeingID)) m.SetFloat(ShaderUtils.EnableDyeingID, 1);
            for (int i = 0; i < HairColourCount; i++)
                if (m.HasProperty(s_hairColourProperties[i])) m.SetColor(s_hairColourProperties[i], colours[i]);
        }
    }

    /// <summary>The eye texture on the face's eye materials (not on its lowest detail level).</summary>
    public void SetEyeBlock()
    {
        if (!IsAlive(currentFace)) return;
        foreach (var m in PartMaterials(currentFace!, null))
            if (m.Name.Contains("eye", StringComparison.OrdinalIgnoreCase) && !m.Name.Contains("lod2", StringComparison.OrdinalIgnoreCase))
                m.SetTexture(ShaderUtils.DiffuseTextureID, m_eyeTexture);
    }

    /// <summary>The scar colour and control textures on the face's face meshes (not on its lowest detail level).</summary>
    public void RefreshShapingScar(Texture2D? tex1, Texture2D? tex2)
    {
        if (!IsAlive(currentFace)) return;
        foreach (var m in PartMaterials(currentFace!, r => r.Object.Name.Contains("face", StringComparison.OrdinalIgnoreCase)
            && !r.Object.Name.Contains("lod2", StringComparison.OrdinalIgnoreCase)))
        {
            if (m.HasProperty(ShaderUtils.DiffuseTextureID)) m.SetTexture(ShaderUtils.DiffuseTextureID, tex1);
            if (m.HasProperty(ShaderUtils.PBRControlTextureID)) m.SetTexture(ShaderUtils.PBRControlTextureID, tex2);
        }
    }

    // The material instances of the part's skinned renderers, those the filter keeps. Hidden ones count too: the
    // full-load gate keeps a part switched off while the others load, and a texture arriving then must still stick.
    private List<Material> PartMaterials(SceneObject part, Func<SkinnedMeshRenderer, bool>? keep)
    {
        var result = new List<Material>();
        ShapingRenderers.Clear();
        part.FindAllInTree(ShapingRenderers, includeInactive: true);
        foreach (var r in ShapingRenderers)
        {
            if (keep != null && !keep(r)) continue;
            foreach (var m in r.Materials)
                if (m != null && IsAlive(m)) result.Add(m);
        }
        ShapingRenderers.Clear();
        return result;
    }
}
