/*
 * Builds the manager on the first valid call, passes it both interfaces, and returns that same
 * object afterwards.
 */
namespace Brivo.Drevin;

/// <summary>Makes the one service-run manager of a run.</summary>
public sealed class DrevinFactory
{
    private DrevinMgrImp? mDrevinMgr;
    private DrevinCallBackInterface? mCallBackImp;
    private DrevinDateInterface? mDateMgr;

    public DrevinMgrInterface? CreateDrevinMgr(DrevinCallBackInterface? callBackImp, DrevinDateInterface? dateMgr)
    {
        if (callBackImp == null || dateMgr == null) return null;
        // A later call ignores its arguments: the first callback and date interfaces stay in use.
        if (mDrevinMgr != null) return mDrevinMgr;
        mCallBackImp = callBackImp;
        mDateMgr = dateMgr;
        mDrevinMgr = new DrevinMgrImp();
        mDrevinMgr.SetCallBack(callBackImp);
        mDrevinMgr.SetDateMgr(dateMgr);
        return mDrevinMgr;
    }

    public DrevinMgrInterface? GetDrevinMgr() => mDrevinMgr;
}
