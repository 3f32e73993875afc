using Engine;

namespace Game.Resources;

/// <summary>Counts a live instance of a template, so that the template stays cached while an instance exists.</summary>
public sealed class AssetBundleRefCounter : Behaviour
{
    public string m_assetName = "";

    // Whether this instance's reference is taken; a copy starts without one and takes its own when it wakes.
    private bool m_counted;

    protected override void OnAwake() => Hold();

    protected override void OnDestroyed() => Release();

    /// <summary>
    /// Counts this instance now, without waiting for it to wake. An object built and kept switched off (a pool's
    /// parked template, copied from while it never wakes) holds what its copies draw with, so it must be counted
    /// by whoever keeps it, and released by them, since a never-woken object gets no destroy hook.
    /// </summary>
    internal void Hold()
    {
        if (m_counted || string.IsNullOrEmpty(m_assetName)) return;
        m_counted = true;
        BaseAssetPool.Instance.AddTemplateReference(m_assetName);
    }

    /// <summary>Gives this instance's reference back; nothing when it holds none.</summary>
    internal void Release()
    {
        if (!m_counted) return;
        m_counted = false;
        BaseAssetPool.Instance.ReleaseTemplateReference(m_assetName);
    }
}
