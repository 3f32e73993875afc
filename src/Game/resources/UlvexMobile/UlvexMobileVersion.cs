namespace UlvexMobile;

/// <summary>Owner of the native version manager of one service run and of its callback table.</summary>
public sealed class UlvexMobileVersion
{
    public UlvexMobileVersionCallBack? mCallback;
    public VersionMgr? vMgr;
    public uint mLastErr;

    /// <summary>The manager, created and initialised with <paramref name="config"/> once; a second call returns the first, even a failed one.</summary>
    public UlvexMobileVersionMgrInterface? CreateVersionMgr(UlvexMobileVersionCallBackInterface CallbackImp, string config)
    {
        if (vMgr != null) return vMgr;
        vMgr = new VersionMgr();
        vMgr.CreateCppVersionManager();
        mCallback = new UlvexMobileVersionCallBack(CallbackImp);
        var bytes = Ascii(config);
        if (vMgr.MgrInitVersionManager(mCallback, (uint)config.Length, bytes)) return vMgr;
        mLastErr = vMgr.MgrGetVersionMgrLastError();
        return null;
    }

    /// <summary>Each character one byte; characters outside ASCII become "?".</summary>
    public static byte[] Ascii(string text)
    {
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++) bytes[i] = text[i] < 128 ? (byte)text[i] : (byte)'?';
        return bytes;
    }

    public uint GetLastErr() => mLastErr;

    public void DeleteVersionMgr()
    {
        if (vMgr != null)
        {
            vMgr.MgrUnitVersionManager();
            vMgr.DeleteCppVersionManager();
            vMgr = null;
        }
        if (mCallback != null)
        {
            mCallback.DeleteCppVersionCallBack();
            mCallback = null;
        }
    }
}
