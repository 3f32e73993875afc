using Engine;

namespace AssetBundles;

/// <summary>A bundle in the active table; <see cref="AssetBundle"/> is null when its load failed.</summary>
public sealed class AssetBundleContainer
{
    public string Name = "";
    public Pack? AssetBundle;
    public int References;
    public string[] Dependencies = CustomAssetBundleManifest.Empty;
}
