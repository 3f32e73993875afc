/*
 * Drives a native version manager through entry points that Entry finds by name, with mVersionMgr
 * as the one piece of state. CreateCppVersionManager fills the handle, MgrInitVersionManager
 * passes the callback and configuration, MgrPoll and the queries work on it, and
 * DeleteCppVersionManager releases it. Each method tests the handle before it asks for an entry
 * point, so without a manager the native library is not reached.
 */
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>A native version manager by handle; every operation on handle 0 returns its default.</summary>
public sealed class VersionMgr : UlvexMobileVersionMgrInterface
{
    public nint mVersionMgr;

    /// <summary>
    /// Overwrites the handle without looking at the old one, so call DeleteCppVersionManager before
    /// creating again. A returned 0 leaves the other methods on their no-manager answers.
    /// </summary>
    public void CreateCppVersionManager() => mVersionMgr = Entry<CreateFn>("CreateVersionManager")();

    public void DeleteCppVersionManager()
    {
        if (mVersionMgr == 0) return;
        Entry<HandleFn>("ReleaseVersionManager")(mVersionMgr);
        // Zeroed after the release, which still needs the value; a second delete then returns
        // early and no later call passes the released handle.
        mVersionMgr = 0;
    }

    /// <summary>
    /// The handle test comes first, so callBack is only dereferenced when a manager exists.
    /// bufferSize is passed on as given, and the caller must keep it in step with configBuffer.
    /// </summary>
    public bool MgrInitVersionManager(UlvexMobileVersionCallBack callBack, uint bufferSize, byte[] configBuffer) =>
        mVersionMgr != 0 && Entry<InitVersionMgrFn>("InitVersionMgr")(mVersionMgr, callBack.mCallBack, bufferSize, configBuffer) != 0;

    public bool MgrUnitVersionManager() => mVersionMgr != 0 && Entry<HandleByteFn>("UnitVersionMgr")(mVersionMgr) != 0;
    public bool MgrSetNextStage(bool goonWork) => mVersionMgr != 0 && Entry<HandleFlagFn>("SetNextStage")(mVersionMgr, (byte)(goonWork ? 1 : 0)) != 0;
    public bool MgrCheckAppUpdate() => mVersionMgr != 0 && Entry<HandleByteFn>("CheckAppUpdate")(mVersionMgr) != 0;

    public void MgrCancelUpdate()
    {
        if (mVersionMgr != 0) Entry<HandleFn>("CancelUpdate")(mVersionMgr);
    }

    public short MgrGetCurDataVersion() => mVersionMgr == 0 ? (short)0 : Entry<HandleShortFn>("GetCurDataVersion")(mVersionMgr);
    /// <summary>
    /// Without a manager this gives 1, not the 0 of the other getters, so a missing manager does
    /// not read as error code 0.
    /// </summary>
    public uint MgrGetVersionMgrLastError() => mVersionMgr == 0 ? 1u : Entry<HandleUIntFn>("GetVersionMgrLastError")(mVersionMgr);
    public ulong MgrGetMemorySize() => mVersionMgr == 0 ? 0ul : Entry<HandleULongFn>("GetMemorySize")(mVersionMgr);
    public uint MgrGetActionDownloadSpeed() => mVersionMgr == 0 ? 0u : Entry<HandleUIntFn>("GetActionDownloadSpeed")(mVersionMgr);

    public bool MgrPoll()
    {
        if (mVersionMgr == 0) return false;
        Entry<HandleFn>("PoolVersionManager")(mVersionMgr);
        // True means only that a manager was polled: the native call's outcome is not looked at
        // here.
        return true;
    }

    public void MgrSetIOSBGDownloadAttribute(bool enableCellularAccess, bool enableResumeData, uint nSessionTimeout, uint nRetry)
    {
        if (mVersionMgr != 0)
            Entry<SetIOSBGDownloadAttributeFn>("VersionManagerSetIOSBGDownloadAttribute")(mVersionMgr, Flag(enableCellularAccess), Flag(enableResumeData), nSessionTimeout, nRetry);
    }

    /// <summary>
    /// With handle 0 filesize keeps the value the caller put in, so test the result before using
    /// it.
    /// </summary>
    public bool MgrGetSubpatchNewVesion(uint subid, string version, ref ulong filesize) =>
        mVersionMgr != 0 && Entry<GetSubpatchNewVesionFn>("GetSubpatchNewVesion")(mVersionMgr, subid, version, ref filesize) != 0;

    public void MgrDynamicAdjustDrevinSystemParameter(int key, uint bufferSize, byte[] configBuffer)
    {
        if (mVersionMgr != 0) Entry<DynamicAdjustFn>("DynamicAdjustDrevinSystemParameter")(mVersionMgr, key, bufferSize, configBuffer);
    }

    /// <summary>
    /// The four ref values are written only by the native call; on handle 0 they stay as they were
    /// and the result is false.
    /// </summary>
    public bool MgrGetProgressDetail(ref uint curStage, ref uint file_info, ref ulong totalSize, ref ulong nowSize) =>
        mVersionMgr != 0 && Entry<GetProgressDetailFn>("GetProgressDetail")(mVersionMgr, ref curStage, ref file_info, ref totalSize, ref nowSize) != 0;

    private static byte Flag(bool b) => (byte)(b ? 1 : 0);

    /// <summary>Android only: the desktop has no installer, so the hand-over always fails.</summary>
    public bool InstallApk(string path) => false;
}
