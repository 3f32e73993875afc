/*
 * Chooses the message shown for a class of update error. The switch in DrevinErrorString returns
 * fields, and the English subclass only refills those fields, so both languages share one mapping.
 * A new error class needs a field, a switch arm and a text in both classes.
 */
using UlvexMobile;

namespace Brivo.Drevin;

/// <summary>One text per class of native error.</summary>
public interface IDrevinErrorStringInterface
{
    string GetUpdateErrorString(error_type errortype);
}

/// <summary>The error texts in Chinese; <see cref="DrevinErrorStringEnglish"/> has the English ones.</summary>
public class DrevinErrorString : IDrevinErrorStringInterface
{
    public string strUpdateErrorDefault = "更新失败";
    public string strUpdateErrorNetError = "网络错误，请确认网络状态后重试";
    public string strUpdateErrorNetTimeOut = "网络超时，请确认网络状态后重试";
    public string strUpdateErrorNoSpace = "磁盘空间不足，请清理空间后重试";
    /// <summary>
    /// Holds the same text as strUpdateErrorOtherError but stays a separate field, so either
    /// message can be changed alone.
    /// </summary>
    public string strUpdateErrorOtherSystemError = "系统错误，请重启手机";
    public string strUpdateErrorOtherError = "系统错误，请重启手机";
    public string strUpdateErrorNotSupport = "当前版本不支持更新，请到市场上下载最新版本";
    public string strUpdateErrorNotSure = "未知错误，检查网络，检查磁盘空间后重启更新";
    public string strUpdateErrorNetNotSupport = "当前的环境下载异常，请到市场下载最新版本";

    /// <summary>
    /// The fields are read at call time, which is how the subclass's texts come through without an
    /// override. A class with no arm gets the default text instead of an exception.
    /// </summary>
    public string GetUpdateErrorString(error_type errortype) => errortype switch
    {
        error_type.error_type_network => strUpdateErrorNetError,
        error_type.error_type_net_timeout => strUpdateErrorNetTimeOut,
        error_type.error_type_device_hasno_space => strUpdateErrorNoSpace,
        error_type.error_type_other_system_error => strUpdateErrorOtherSystemError,
        error_type.error_type_other_error => strUpdateErrorOtherError,
        error_type.error_type_cur_version_not_support_update => strUpdateErrorNotSupport,
        error_type.error_type_can_not_sure => strUpdateErrorNotSure,
        error_type.error_type_cur_net_not_support_update => strUpdateErrorNetNotSupport,
        _ => strUpdateErrorDefault,
    };
}

public sealed class DrevinErrorStringEnglish : DrevinErrorString
{
    /// <summary>
    /// The base field initialisers have already run, so these assignments replace the Chinese
    /// texts. A field left out here would show Chinese in the English version.
    /// </summary>
    public DrevinErrorStringEnglish()
    {
        strUpdateErrorDefault = "Update Failed";
        strUpdateErrorNetError = "Connection Error. Please Check your Internet Connection.";
        strUpdateErrorNetTimeOut = "Connection Timeout. Please Check your Internet Connection.";
        strUpdateErrorNoSpace = "Not Enough Storage Space. Please Make Room for the Update.";
        strUpdateErrorOtherSystemError = strUpdateErrorOtherError = "System Error. Please Try Again after Rebooting.";
        strUpdateErrorNotSupport = "The Current Version is Too Old. Please Download the Latest Version.";
        strUpdateErrorNotSure = "Unknown Error. Try Again after Checking Your Internet Connection and Storage Space.";
        strUpdateErrorNetNotSupport = "Connection Error. Please Get the Latest Version of the App.";
    }
}
