/*
 * Gives the service one data folder for temporary files, saved resources and its third path,
 * creating it on demand, and reads both versions afresh from DrevinGlobalDefine at each call, so a
 * newly stored resource version is seen immediately.
 */
using Brivo.Drevin;

namespace Game.Resources;

/// <summary>Answers the update service's questions about paths and versions.</summary>
public sealed class DrevinUpdateInfoCell : DrevinDateInterface
{
    public string GetUpdateTempPath() => DrevinGlobalDefine.GetDrevinPutFilePath();
    public string GetUpdateSourceSavePath() => DrevinGlobalDefine.GetDrevinPutFilePath();
    public string GetUserDateString() => "reserve_str";
    public string GetCurrentSourceVersion() => DrevinGlobalDefine.currentResourceVersion;
    public string GetCurrentProgramVersion() => DrevinGlobalDefine.currentProgramVersion;
    public string GetUpdateCastrelPath() => DrevinGlobalDefine.GetDrevinPutFilePath();
}
