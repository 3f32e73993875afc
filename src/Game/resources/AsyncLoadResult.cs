using Engine;
using Ravel;

namespace Game.Resources;

/// <summary>
/// Request and result of one asynchronous load. A native callback and a Lua table with a function name may both be
/// set; the native one runs first. The bundle name is filled only by callers that know it.
/// </summary>
public sealed class AsyncLoadResult
{
    public bool m_bIsDone;
    public string m_strAssetName = "";
    public string m_bundleName = "";
    public object? m_oAssetObject;
    public Type? m_oType;
    public object? m_oParam;
    public AsyncLoadCallback? fnCBFinish;
    public LuaTable? oCBLuaFinish;
    public string strCBLuaFinish = "";
    public bool m_cancelled;
    public long m_uid = -1;

    public AsyncLoadResult() => Reset();

    public void Reset()
    {
        m_cancelled = false;
        m_bIsDone = false;
        m_uid = -1;
        m_oAssetObject = null;
        m_oType = null;
        m_oParam = null;
        fnCBFinish = null;
        oCBLuaFinish = null;
        m_strAssetName = "";
        strCBLuaFinish = "";
    }
}
