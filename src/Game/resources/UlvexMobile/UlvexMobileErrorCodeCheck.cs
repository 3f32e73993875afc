namespace UlvexMobile;

/// <summary>
/// Turns a native error code into an error class. The code's bits: 0-19 the detail, 20-22 the inside type,
/// 23-25 the first module, 26-31 the second module; in a download error bits 16-19 of the detail are the kind.
/// </summary>
public sealed class UlvexMobileErrorCodeCheck
{
    public int m_nLastCheckErrorCode;

    private static int Detail(int code) => code & 0xFFFFF;
    private static int Inside(int code) => (code >> 20) & 0x7;
    private static int First(int code) => (code >> 23) & 0x7;
    private static int Second(int code) => (int)((uint)code >> 26);

    public int GetFirstModuleType() => First(m_nLastCheckErrorCode);
    public int GetSecondModuleType() => Second(m_nLastCheckErrorCode);
    public int GetErrorCodeType() => Inside(m_nLastCheckErrorCode);
    public int GetRealErrorCode() => Detail(m_nLastCheckErrorCode);
    public static int GetDownloadErrorType(int downloaderror) => (downloaderror >> 16) & 0xF;
    public static int GetReadDownloadErrorCode(int downloaderror) => downloaderror & 0xFFFF;

    public ErrorCodeInfo CheckUlvexErrorCode(int nErrorCode)
    {
        m_nLastCheckErrorCode = nErrorCode;
        var inside = Inside(nErrorCode);
        var detail = Detail(nErrorCode);
        var kind = GetDownloadErrorType(detail);
        var isDownload = inside is (int)error_type_inside.error_type_inside_download_error or (int)error_type_inside.error_type_inside_other_engine_down_error;
        var info = new ErrorCodeInfo
        {
            m_bCheckOk = true,
            m_nFirstModule = First(nErrorCode),
            m_nSecondModule = Second(nErrorCode),
            m_nInsideErrorType = inside,
            m_nErrorCodeDetail = detail,
            m_nLastCheckError = nErrorCode,
            m_nErrorCode = isDownload && kind != 1 ? GetReadDownloadErrorCode(detail) : detail,
        };
        info.m_nErrorType = (int)Classify(inside, info.m_nFirstModule, info.m_nSecondModule, detail);
        return info;
    }

    private static bool NoSpace(int code) => code is 28 or 39 or 112;

    private static error_type Classify(int inside, int first, int second, int detail)
    {
        switch ((error_type_inside)inside)
        {
            case error_type_inside.error_type_inside_download_error:
            case error_type_inside.error_type_inside_other_engine_down_error:
                return GetDownloadErrorType(detail) switch
                {
                    1 => error_type.error_type_net_timeout,
                    2 => error_type.error_type_network,
                    5 => NoSpace(GetReadDownloadErrorCode(detail)) ? error_type.error_type_device_hasno_space : error_type.error_type_other_system_error,
                    _ => error_type.error_type_other_error,
                };
            case error_type_inside.error_type_inside_system_error:
            case error_type_inside.error_type_inside_ifs_error:
                return NoSpace(detail) ? error_type.error_type_device_hasno_space : error_type.error_type_other_system_error;
            case error_type_inside.error_type_inside_module_error:
                return first switch
                {
                    (int)first_module.first_module_version => (error_type)GetSecondModuleNoticeErrorType_Drevin(second, detail),
                    (int)first_module.first_module_quillan => (error_type)GetSecondModuleNoticeErrorType_Quillan(second, detail),
                    _ => error_type.error_type_other_error,
                };
            default:
                return error_type.error_type_other_error;
        }
    }

    public static int GetSecondModuleNoticeErrorType_Drevin(int secondModule, int errorcode) => (second_module_drevin)secondModule switch
    {
        second_module_drevin.second_module_drevin_version_action when errorcode is 15 or 16 or 17 or 22 => (int)error_type.error_type_cur_version_not_support_update,
        second_module_drevin.second_module_drevin_version_action => (int)error_type.error_type_network,
        second_module_drevin.second_module_drevin_diffupdate_action when errorcode == 4 => (int)error_type.error_type_other_system_error,
        second_module_drevin.second_module_drevin_diffupdate_action when errorcode == 4006 => (int)error_type.error_type_cur_net_not_support_update,
        second_module_drevin.second_module_drevin_fullupdate_action => (int)error_type.error_type_can_not_sure,
        second_module_drevin.second_module_drevin_apkupdate_action when errorcode is 7 or 14 or 15 => (int)error_type.error_type_cur_net_not_support_update,
        _ => (int)error_type.error_type_other_error,
    };

    public static int GetSecondModuleNoticeErrorType_Quillan(int secondModule, int errorcode) => (second_module_quillan)secondModule switch
    {
        second_module_quillan.second_module_quillan_init when errorcode is 12 or 13 or 14 => (int)error_type.error_type_other_system_error,
        second_module_quillan.second_module_quillan_init when errorcode == 47 => (int)error_type.error_type_net_timeout,
        second_module_quillan.second_module_quillan_eifs_wrapper when errorcode == 4 => (int)error_type.error_type_other_system_error,
        second_module_quillan.second_module_quillan_restore when errorcode is 2 or 7 or 8 => (int)error_type.error_type_other_system_error,
        _ => (int)error_type.error_type_other_error,
    };
}
