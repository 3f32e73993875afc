using Engine;

namespace AssetBundles;

/// <summary>One bundle load handed to the downloader; the completion gets the bundle or null.</summary>
public struct AssetBundleDownloadCommand
{
    public bool Async;
    public string BundleName;
    public Action<Pack?>? OnComplete;
}
