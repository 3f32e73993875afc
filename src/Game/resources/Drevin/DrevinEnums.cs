/*
 * Fixes the integer codes of the update service's modes, options and message kinds. All the enums
 * but DrevinImpType start at 1, so a default value of 0 names none of their members.
 */
namespace Brivo.Drevin;

public enum UpdateInitType
{
    UpdateInitType_OnlyProgram = 1, UpdateInitType_OnlySource = 2, UpdateInitType_SourceCheckAndSync = 3,
    UpdateInitType_SourceCheckAndSync_Optimize_Full = 4, UpdateInitType_SourceCheckAndSync_Optimize_Part = 5,
    UpdateInitType_SourceCheckAndSync_Optimize_Full_Scatter = 6, UpdateInitType_Only_FirstExtract_All = 7,
    UpdateInitType_Only_FirstExtract_Part = 8, UpdateInitType_Only_FirstExtract_Fix = 9, UpdateInitType_Normal = 10,
}

/// <summary>
/// Not interchangeable with UpdateInitType by a cast. The values 3 to 9 agree in both, but 1 is
/// source here and program there, 2 is the reverse, and Normal is 13 here and 10 there.
/// </summary>
public enum UpdateType
{
    UpdateType_Source = 1, UpdateType_Program = 2, UpdateType_SourceCheckAndSync = 3,
    UpdateType_SourceCheckAndSync_Optimize_Full = 4, UpdateType_SourceCheckAndSync_Optimize_Part = 5,
    UpdateType_SourceCheckAndSync_Optimize_Full_Scatter = 6, UpdateType_Only_FirstExtract_All = 7,
    UpdateType_Only_FirstExtract_Part = 8, UpdateType_Only_FirstExtract_Fix = 9, UpdateType_First_ResCheckAndSourceUpdate = 10,
    UpdateType_Only_Jib_Subpatch = 11, UpdateType_Jib_Source_Check = 12, UpdateType_Normal = 13,
}

public enum StringInitType { Chinese = 1, English = 2 }

public enum VersionUpdateMode { UpdateVersionConnectNormal = 1, UpdateVersionConnectParallel = 2, UpdateVersionConnectMixAuto = 3, UpdateVersionGetByCDN = 4 }

public enum SystemParameterKey { HttpCurlSigleDownloadTimeout = 1, HttpCurlRecvBufferSize = 2 }

public enum MergeFilelistType { NormalNotMergeRes = 1, MergeAppResIntoSDCARDRes = 2, ModifyResInSDCARDRes = 3 }

public enum DrevinImpType { NormalDrevin = 0, CustomizeDrevin_KEMVFS = 1 }

public enum MessageBoxType { MessageBoxType_Normal = 1, MessageBoxType_Retry = 2 }

public enum Filelist_Check_Type { Filelist_Check_Type_Normal = 1, Filelist_Check_Type_Part = 2, Filelist_Check_Type_Full = 3, Filelist_Check_Type_Scatter = 4 }

/// <summary>
/// Numbered 1 to 3, while the similarly named FirstExtract members of UpdateType are 7 to 9, so a
/// value has to be mapped.
/// </summary>
public enum First_Extract_type { m_type_extract_all = 1, m_type_extract_part_resource = 2, m_type_extract_fixToAll = 3 }
