using Engine;

namespace Game.Services;

/// <summary>
/// The device side of the channel SDK on a desktop, which has none: account and payment calls are logged and do
/// nothing, the split-package queries answer as a build whose package is whole, every other call answers nothing.
/// </summary>
internal sealed class DesktopChannelSide : IPlatformObject
{
    public static readonly DesktopChannelSide Instance = new();

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "IsLeBianDownloadFinished" or "IsTwloadFinished":
                return true;
            case "GetLeBianDownloadState":
                return AllSDKManager.LeBianStateUnknown;
            case "GetLeBianFenBaoTotalSize" or "GetLeBianFenBaoGotSize":
                return 0L;
            case "GetOrvaneAPPID":
                return "";
            case "login" or "logout" or "exit" or "pay" or "submitExtraData" or "GetAndroidPermissions":
                // The arguments are the scripts' payment and role texts: their content stays out of the log.
                Log.Info($"channel SDK: \"{method}\" with {args.Length} argument(s); no channel SDK on the desktop");
                return null;
            default:
                return null;
        }
    }
}
