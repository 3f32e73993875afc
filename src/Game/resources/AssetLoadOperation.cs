using Game.Util;

namespace Game.Resources;

/// <summary>One asynchronous asset load of the asset pool; requests for the same path join it.</summary>
public sealed class AssetLoadOperation
{
    public string m_AssetName;
    public string m_BundleName;
    public Type m_type;
    public bool IsDone;
    public Action? m_CallBack;

    public AssetLoadOperation(string assetName, Type type)
    {
        m_AssetName = assetName;
        m_BundleName = CommonUtility.GetBundleName(assetName);
        m_type = type;
    }
}
