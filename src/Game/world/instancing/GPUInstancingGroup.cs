using System.Numerics;
using Engine;
using Game.Config;
using Game.World.Bigworld;

namespace Game.World;

/// <summary>
/// The shown items of one instanced type, kept in parallel batch arrays (objects, matrices and, for baked types,
/// light-map scale-offsets) and drawn each frame one instanced draw per batch, after a depth pre-pass for the
/// vegetation shader.
/// </summary>
public sealed class GPUInstancingGroup : IDisposable
{
    /// <summary>The most items one batch (one instanced draw) holds.</summary>
    public const int MaxSplitCount = DeviceProfile.MaxInstancesPerDraw;

    /// <summary>The shader keyword and the engine's built-in light-map texture and per-instance scale-offset names.</summary>
    public const string LightmapKeyword = "LIGHTMAP_ON";
    public const string LightmapTextureProperty = "unity_Lightmap";
    public const string LightmapSTProperty = "unity_LightmapST";

    public readonly GPUInstancingType m_type;
    public PropertyBlock? m_matPropBlock;
    public SplitArray<GPUInstancingObj>? m_showObjs;
    public SplitArray<Matrix4x4>? m_matrixs;
    public SplitArray<Vector4>? m_lightmapSTs;
    public LinkedListNode<GPUInstancingGroup>? m_setupNode;
    public readonly int m_splitCount;
    public Material m_mat;
    public Material? m_preMat;
    public readonly Mesh m_mesh;
    private bool m_disposed;

    /// <summary>
    /// A group for <paramref name="type"/> drawing <paramref name="mesh"/> with <paramref name="material"/>;
    /// <paramref name="lightmap"/> serves a baked type, <paramref name="textures"/> its texture properties in order.
    /// </summary>
    public GPUInstancingGroup(GPUInstancingType type, Mesh mesh, Material material, Texture2D? lightmap = null, IReadOnlyList<Texture2D?>? textures = null)
    {
        m_type = type;
        m_mesh = mesh;
        m_splitCount = Math.Clamp(type.m_items.Count, 1, MaxSplitCount);
        m_matPropBlock = new PropertyBlock();
        m_mat = material;
        var mgr = GPUInstancingMgr.Instance;
        if (mgr != null && mgr.IsVegetationShader(material.Shader))
        {
            m_mat = new Material(material) { Shader = mgr.m_preZShader_After };
            m_preMat = new Material(material) { Shader = mgr.m_preZShader_PreZ };
        }
        foreach (var p in type.m_vectorProps)
            if (!string.IsNullOrEmpty(p.m_propId)) m_matPropBlock.SetVector(p.m_propId, p.m_propValue);
        if (type.m_baked)
        {
            // The copies above are the materials that draw, so they need the keyword as much as the configured one.
            material.EnableKeyword(LightmapKeyword);
            m_mat.EnableKeyword(LightmapKeyword);
            m_preMat?.EnableKeyword(LightmapKeyword);
            m_matPropBlock.SetTexture(LightmapTextureProperty, lightmap);
        }
        for (int i = 0; i < type.m_textureProps.Count; i++)
        {
            var p = type.m_textureProps[i];
            if (!string.IsNullOrEmpty(p.m_propId)) m_matPropBlock.SetTexture(p.m_propId, textures != null && i < textures.Count ? textures[i] : null);
        }
    }

    public int ShownCount => m_showObjs?.Count ?? 0;

    public void ShowObj(GPUInstancingObj obj)
    {
        if (m_disposed) return;
        m_showObjs ??= new SplitArray<GPUInstancingObj>(m_splitCount);
        m_matrixs ??= new SplitArray<Matrix4x4>(m_splitCount);
        obj.m_showIndex = m_showObjs.Count;
        m_showObjs.Add(obj);
        m_matrixs.Add(obj.m_data.m_matrix);
        if (m_type.m_baked)
        {
            m_lightmapSTs ??= new SplitArray<Vector4>(m_splitCount);
            m_lightmapSTs.Add(obj.m_data.m_lightmapST);
        }
        var mgr = GPUInstancingMgr.Instance;
        if (m_setupNode == null && mgr != null) m_setupNode = mgr.SetupGroup(this);
    }

    public void HideObj(GPUInstancingObj obj)
    {
        if (m_showObjs == null || m_matrixs == null || (uint)obj.m_showIndex >= (uint)m_showObjs.Count) return;
        int index = obj.m_showIndex;
        m_showObjs[m_showObjs.Count - 1].m_showIndex = index;
        m_showObjs.RemoveAt(index);
        m_matrixs.RemoveAt(index);
        m_lightmapSTs?.RemoveAt(index);
        obj.m_showIndex = -1;
    }

    public void Draw()
    {
        if (m_matrixs == null || m_matPropBlock == null || !EngineObject.IsAlive(m_mesh)) return;
        for (int batch = m_matrixs.GroupCount - 1; batch >= 0; batch--)
        {
            int count = m_matrixs.GetGroupItemCount(batch);
            if (m_type.m_baked && m_lightmapSTs != null)
                m_matPropBlock.SetVectorArray(LightmapSTProperty, m_lightmapSTs.GetGroup(batch).AsSpan(0, count));
            var matrices = m_matrixs.GetGroup(batch);
            if (m_preMat != null)
                Engine.Draw.MeshInstanced(m_mesh, 0, m_preMat, matrices, count, m_matPropBlock, false, m_type.m_receiveShadows, m_type.m_layer);
            Engine.Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, count, m_matPropBlock, false, m_type.m_receiveShadows, m_type.m_layer);
        }
    }

    public void Dispose()
    {
        m_disposed = true;
        if (m_preMat != null)
        {
            EngineObject.Destroy(m_preMat);
            EngineObject.Destroy(m_mat);
            m_preMat = null;
        }
        if (m_setupNode?.List is { } list) list.Remove(m_setupNode);
        m_setupNode = null;
        m_matPropBlock = null;
        m_showObjs?.Clear();
        m_matrixs?.Clear();
        m_lightmapSTs?.Clear();
        m_showObjs = null;
        m_matrixs = null;
        m_lightmapSTs = null;
    }
}
