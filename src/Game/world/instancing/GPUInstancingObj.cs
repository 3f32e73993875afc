using System.Numerics;
using Engine;
using Game.Config;

namespace Game.World.Bigworld;

/// <summary>
/// One placed item of an instanced type. Each loader that watches it votes to show or hide it (one bit per
/// loader); it is in its group's shown arrays while any vote is set.
/// </summary>
public sealed class GPUInstancingObj : IDynamicObj
{
    /// <summary>Bands per loader: loader i begins at band 6i.</summary>
    public const int BandsPerLoader = 6;

    public readonly GPUInstancingGroup m_group;
    public readonly GPUInstancingItem m_data;
    public int m_showIndex;
    public int m_min;
    public int m_max;
    public int m_cullingState;

    public GPUInstancingObj(GPUInstancingItem data, GPUInstancingGroup group, int showIndex = -1)
    {
        m_data = data;
        m_group = group;
        m_showIndex = showIndex;
    }

    public Vector3 Position => m_data.m_ceneter;

    public float Radius => m_data.m_radius;

    public bool IsShow => m_showIndex >= 0;

    /// <summary>The band window, both ends included; it takes effect at the next report or refresh.</summary>
    public void SetMinMax(int min, int max)
    {
        m_min = min;
        m_max = max;
    }

    public bool CanShow() =>
        GameSceneManager.IsSceneObjectVisible((SceneVisibleType)m_data.m_visibleType) && m_max >= 0 && m_max >= m_min;

    public void SwitchCullingState(CullingBandChange evt, int beginIndex) => SwitchCullingState(evt.CurrentBand, evt.IsVisible, beginIndex);

    public void SwitchCullingState(int distance, bool isVisable, int beginIndex)
    {
        int loader = beginIndex / BandsPerLoader;
        int bit = 1 << (loader % 32);
        long band = (long)distance + beginIndex;
        // An outer loader's band 0 lies nearer than its range: the inner loader decides there.
        bool hide = (loader != 0 && distance <= 0) || !isVisable || band < m_min || band > m_max;
        if (hide) m_cullingState &= ~bit;
        else m_cullingState |= bit;
        if (m_cullingState == 0)
        {
            if (m_showIndex >= 0) m_group.HideObj(this);
        }
        else if (m_showIndex < 0) m_group.ShowObj(this);
    }
}
