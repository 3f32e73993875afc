using System.Numerics;
using Engine;
using Game.Config;

namespace Game.World;

/// <summary>
/// One grass patch as instanced data: its mesh, its materials with a type each, its light map and base map with
/// their scale-offsets, where it stands and how far it shows. No loader of this client makes one.
/// </summary>
public sealed class GrassObj
{
    // The shader properties a patch's batches set.
    public const string BaseMapName = "_BaseMap", LightMapName = "_LightMap", IndexForBasemapName = "_IndexForBasemap";
    public const string LightMapUVName = "_LightMapUV", IndexForLightmapName = "_IndexForLightmap";

    public Mesh? m_mesh;
    public string[] m_matPath = [];
    public string? m_lightmapPath;
    public Vector4 m_scaleInLightmap;
    public Matrix4x4 m_matrix = Matrix4x4.Identity;
    public float m_raidus;
    public Vector3 m_center;
    public string? m_baseMapPath;
    public Vector4 m_baseMapST;
    public float m_distance;
    /// <summary>The instancing type of each material, by its index in <see cref="m_matPath"/>.</summary>
    public Dictionary<int, GPUInstancingType> m_types = new();
    /// <summary>The patch's slot in each material's shown list, −1 while hidden.</summary>
    public int[] m_showIndexs = [];
}
