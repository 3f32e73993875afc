/*
 * Counts loads up as they start and down as they complete, so a routine waiting on this object
 * resumes when the count is back at zero.
 */
using Engine;

namespace Game.Resources;

/// <summary>Keeps a routine waiting until every load started through it has completed.</summary>
public sealed class AsyncLoadQueue : IWaitCondition
{
    public int m_loadingCount;
    public Action? m_allLoadedCallBack;

    public bool KeepWaiting => m_loadingCount > 0;

    public AsyncLoadResult AddLoad<T>(string path, object? oParam, AsyncLoadCallback? callBack)
    {
        m_loadingCount++;
        return ResLoad.AsyncLoadAsset(path, typeof(T), oParam, (result, name) =>
        {
            // The finally block counts the load as done even when the callback throws; otherwise
            // KeepWaiting would stay true.
            try { callBack?.Invoke(result, name); }
            finally
            {
                m_loadingCount--;
                if (m_loadingCount < 1) m_allLoadedCallBack?.Invoke();
            }
        });
    }
}
