using Engine;

namespace Game.Resources;

/// <summary>Counts a live instance of a template, so that the template stays cached while an instance exists.</summary>
public sealed class AssetBundleRefCounter : Behaviour
{
    public string m_assetName = "";

    protected override void OnAwake()
    {
        if (!string.IsNullOrEmpty(m_assetName)) BaseAssetPool.Instance.AddTemplateReference(m_assetName);
    }

    protected override void OnDestroyed()
    {
        if (!string.IsNullOrEmpty(m_assetName)) BaseAssetPool.Instance.ReleaseTemplateReference(m_assetName);
    }
}
