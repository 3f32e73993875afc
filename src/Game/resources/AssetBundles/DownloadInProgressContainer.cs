using Engine;

namespace AssetBundles;

/// <summary>An asynchronous bundle load not finished yet, with the requests waiting for it in arrival order.</summary>
public sealed class DownloadInProgressContainer
{
    public int References;
    public Action<Pack?>? OnComplete;
}
