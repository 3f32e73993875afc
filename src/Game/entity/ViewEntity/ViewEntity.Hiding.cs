using Engine;

namespace Game.Entity;

// The hidden look of a view (seen through while invisible, a mirror of the player or a teammate): its character
// materials take the hidden shader, and the shader, queue and depth writing each had come back when it shows again.
public partial class ViewEntity
{
    public const string CharacterShaderName = "Rovask/CharacterShader";
    public const string CharacterShaderLowName = "Rovask/CharacterShaderLow";
    public const string CharacterTransparentShaderName = "Rovask/CharacterTransparent";
    public const string CharacterHiddenShaderName = "Rovask/CharacterHiddenEffect";

    /// <summary>What a material slot had before the hidden look: its shader's name, render queue and depth writing.</summary>
    public readonly record struct CharacterMaterialData(string normalStateShaderName, int queue, float zwrite);

    private Shader? m_CharacterShader, m_CharacterShaderLow, m_CharacterTransparentShader, m_CharacterHiddenShader;
    // The scratch lists of the material passes are made on first use: most views never run them, and views are
    // made by the hundred as the player moves.
    private List<SkinnedMeshRenderer> TransitRenderers => m_transitSMRenderer ??= new(16);
    private List<SkinnedMeshRenderer>? m_transitSMRenderer;

    /// <summary>Per skinned renderer, the records of its material slots in slot order, from its first recording.</summary>
    public Dictionary<Renderer, List<CharacterMaterialData>> m_NormalStateMaterialPropertyDic => m_normalStateProperties ??= new();
    private Dictionary<Renderer, List<CharacterMaterialData>>? m_normalStateProperties;

    public bool IsHidingView { get; private set; }

    public void SetHidingView(bool isHiding)
    {
        IsHidingView = isHiding;
        m_CharacterShader ??= Shader.Find(CharacterShaderName);
        m_CharacterShaderLow ??= Shader.Find(CharacterShaderLowName);
        m_CharacterTransparentShader ??= Shader.Find(CharacterTransparentShaderName);
        m_CharacterHiddenShader ??= Shader.Find(CharacterHiddenShaderName);
        if (isHiding) StoreNormalStateMaterialProperty();
        else RefillSkinnedRenderers();
        foreach (var renderer in TransitRenderers)
        {
            var shared = renderer.SharedMaterials;
            Material?[]? own = null;
            for (int slot = 0; slot < shared.Length; slot++)
            {
                if (!IsCharacterShader(shared[slot]?.Shader?.Name)) continue;
                if (isHiding)
                {
                    if (m_CharacterHiddenShader == null) return;
                    own ??= renderer.Materials;
                    var m = own[slot]!;
                    m.Shader = m_CharacterHiddenShader;
                    m.SetFloat("_WholeBlendRatio", 0.3f);
                    m.SetFloat("_WholeGrayRatio", 0.7f);
                    m.SetFloat("_SceneDoorHiddenRatio", 0.4f);
                    if (m.HasProperty("_ZWrite")) m.SetFloat("_ZWrite", 1);
                    continue;
                }
                if (m_CharacterShader == null || m_CharacterShaderLow == null || m_CharacterTransparentShader == null
                    || m_NormalStateMaterialPropertyDic.Count == 0) return;
                if (!m_NormalStateMaterialPropertyDic.TryGetValue(renderer, out var records) || slot >= records.Count) continue;
                var record = records[slot];
                own ??= renderer.Materials;
                var mat = own[slot]!;
                var back = record.normalStateShaderName == CharacterShaderName ? m_CharacterShader
                    : record.normalStateShaderName == CharacterShaderLowName ? m_CharacterShaderLow
                    : record.normalStateShaderName == CharacterTransparentShaderName ? m_CharacterTransparentShader : null;
                if (back != null) mat.Shader = back;
                mat.RenderQueue = record.queue;
                if (mat.HasProperty("_ZWrite")) mat.SetFloat("_ZWrite", record.zwrite);
            }
        }
    }

    /// <summary>Records every skinned renderer's materials up to the first already in the hidden look; a renderer keeps its first records.</summary>
    public void StoreNormalStateMaterialProperty()
    {
        RefillSkinnedRenderers();
        foreach (var renderer in TransitRenderers)
        {
            if (!m_NormalStateMaterialPropertyDic.TryGetValue(renderer, out var records))
                m_NormalStateMaterialPropertyDic[renderer] = records = new List<CharacterMaterialData>();
            foreach (var m in renderer.SharedMaterials)
            {
                if (m == null) continue;
                if (m.Shader?.Name == CharacterHiddenShaderName) break;
                records.Add(new CharacterMaterialData(m.Shader?.Name ?? "", m.RenderQueue, m.HasProperty("_ZWrite") ? m.GetFloat("_ZWrite") : 1));
            }
        }
    }

    /// <summary>Whether every active skinned renderer under the view receives shadows.</summary>
    public void SetReceiveShadows(bool bReceive)
    {
        RefillSkinnedRenderers();
        foreach (var r in TransitRenderers) r.ReceiveShadows = bReceive;
    }

    private void RefillSkinnedRenderers()
    {
        TransitRenderers.Clear();
        if (IsAlive(this)) TransitRenderers.AddRange(Object.FindAllInTree<SkinnedMeshRenderer>());
    }

    private static bool IsCharacterShader(string? name) =>
        name is CharacterShaderName or CharacterShaderLowName or CharacterTransparentShaderName or CharacterHiddenShaderName;
}
