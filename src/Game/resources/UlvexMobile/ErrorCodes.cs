namespace UlvexMobile;

public enum first_module { first_module_quillan = 0, first_module_data = 1, first_module_version = 2 }

public enum second_module_quillan
{
    second_module_quillan_none = 0, second_module_quillan_init = 1, second_module_quillan_eifs = 2,
    second_module_quillan_eifs_wrapper = 3, second_module_quillan_download = 4, second_module_quillan_restore = 5,
}

public enum second_module_data
{
    second_module_data_init = 0, second_module_data_manager = 1, second_module_data_downloader = 2,
    second_module_data_queryer = 3, second_module_data_reader = 4,
}

public enum second_module_drevin
{
    second_module_drevin_init = 0, second_module_drevin_version_manager = 1, second_module_drevin_version_action = 2,
    second_module_drevin_update_action = 3, second_module_drevin_extract_action = 4, second_module_drevin_diffupdate_action = 5,
    second_module_drevin_fullupdate_action = 6, second_module_drevin_merg_action = 7, second_module_drevin_sourceupdate_action = 8,
    second_module_drevin_filediff_action = 9, second_module_drevin_apkupdate_action = 10, second_module_drevin_filelist_check_action = 11,
}

public enum error_type_inside
{
    error_type_inside_init = 0, error_type_inside_download_error = 1, error_type_inside_system_error = 2,
    error_type_inside_module_error = 3, error_type_inside_ifs_error = 4, error_type_inside_should_not_happen = 5,
    error_type_inside_other_engine_down_error = 6,
}

/// <summary>The class of a native error; one error text each.</summary>
public enum error_type
{
    error_type_init = 0, error_type_network = 1, error_type_net_timeout = 2, error_type_device_hasno_space = 3,
    error_type_other_system_error = 4, error_type_other_error = 5, error_type_cur_version_not_support_update = 6,
    error_type_can_not_sure = 7, error_type_cur_net_not_support_update = 8,
}

public struct ErrorCodeInfo
{
    public bool m_bCheckOk;
    public int m_nErrorType;
    public int m_nFirstModule;
    public int m_nSecondModule;
    public int m_nInsideErrorType;
    public int m_nErrorCodeDetail;
    public int m_nErrorCode;
    public int m_nLastCheckError;
}
