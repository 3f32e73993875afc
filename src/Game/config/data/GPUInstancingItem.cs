/*
 * Plain mutable data without logic: GPUInstancingType keeps these in its m_items list, one for
 * each placed instance.
 */
using System.Numerics;

namespace Game.Config;

/// <summary>One instance of a <see cref="GPUInstancingType"/>.</summary>
public sealed class GPUInstancingItem
{
    public Matrix4x4 m_matrix;
    public Vector3 m_ceneter;
    public float m_radius;
    public Vector4 m_lightmapST;
    public byte m_minDis;
    public byte m_maxDis;
    public byte m_visibleType;
}
