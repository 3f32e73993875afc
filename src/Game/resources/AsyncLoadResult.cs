namespace Game.Resources;

// Stands in for the handle of one asynchronous asset load.
public sealed class AsyncLoadResult
{
    public bool m_bIsDone;
    public object? m_oAssetObject;
    public object? m_oParam;
}
