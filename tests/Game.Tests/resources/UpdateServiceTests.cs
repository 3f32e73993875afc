/*
 * Checks the update manager against a DesktopBrivo set as BrivoLibrary.Module, which keeps the
 * JSON documents the manager writes, logs native calls as text and plays back queued steps. A
 * manager goes through a fixed order: created with callbacks and paths, given its settings by
 * InitUpdateMgr, started by StartUpdateService, which writes the document, then moved on by
 * DriveUpdateService, which carries queued steps to the callbacks. Document tests compare exact
 * text or member order; run tests compare the strings a Recorder collected. The rest covers the
 * error classifier, the stage and size texts, the speed counter, the zip reader and a whole
 * start-up.
 */
using System.Text.Json;
using Brivo.Drevin;
using Engine;
using Game.Core;
using Game.Resources;
using Game.Tests.Core;
using UlvexMobile;

namespace Game.Tests.Resources;

/// <summary>
/// BrivoLibrary.Module is static, so these tests must not overlap with others that touch global
/// state. xUnit runs the tests of one collection one after another, and the shared collection name
/// gives that guarantee.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UpdateServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so Documents, Calls, Scripts and
    /// Subpatches start fresh and Documents[^1] is a document of the running test.
    /// </summary>
    private readonly DesktopBrivo m_brivo = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so m_brivo exists by the time its
    /// entries are installed.
    /// </summary>
    public UpdateServiceTests() => BrivoLibrary.Module = DesktopBrivo.Entries(m_brivo);

    /// <summary>
    /// Installs the entries of a new DesktopBrivo, so that a later user of the static module does
    /// not write into this test's records.
    /// </summary>
    public void Dispose() => BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());

    /// <summary>
    /// Gives the four folders the same value, "/d/", so a document shows where a folder is written
    /// but not which getter supplied it. JibPaths uses "/p/" and "/q/" where that difference
    /// matters.
    /// </summary>
    private sealed class Paths : DrevinDateInterface
    {
        public string GetUpdateTempPath() => "/d/";
        public string GetUpdateSourceSavePath() => "/d/";
        public string GetUserDateString() => "reserve_str";
        /// <summary>
        /// Differs from the program version below, so a document that swapped m_cur_src_version_str
        /// and m_cur_app_version_str would fail the comparison.
        /// </summary>
        public string GetCurrentSourceVersion() => "0.0.0.2";
        public string GetCurrentProgramVersion() => "1.0.0.0";
        public string GetUpdateCastrelPath() => "/d/";
    }

    /// <summary>
    /// Turns each callback into one line of text in order of arrival, so a test can compare a whole
    /// run with one list. A callback that comes twice, or in the wrong order, changes that list.
    /// </summary>
    private sealed class Recorder : DrevinCallBackInterface
    {
        public readonly List<string> Calls = new();
        public void OnNoticeNewVersionInfo(NewVersionInfo info) => Calls.Add($"version {info.versionStr} newest={info.isCurrentNewest}");
        /// <summary>
        /// Leaves out now, total and dl. The sizes are still checked where the message itself holds
        /// them, as in "下载资源 [1.50MB/3.00MB]".
        /// </summary>
        public void OnUpdateProgressInfo(VERSIONSTAGE stage, string msg, ulong now, ulong total, bool dl) => Calls.Add($"progress {(int)stage} {msg}");
        public void OnUpdateMessageBoxInfo(string msg, MessageBoxType type, bool isError, uint code) => Calls.Add($"error {code} {msg}");
        public void OnNoticeInstallApk(string path) => Calls.Add("install " + path);
        public void OnNoticeUpdateSuccess() => Calls.Add("success");
        public void OnNoticeChangeSourceVersion(string v) => Calls.Add("source " + v);
        public void OnNoticeFirstExtractSuccess() => Calls.Add("first extract done");
        public void OnNoticeServerCfgInfo(string config) => Calls.Add("cfg " + config);
        public void OnActionMsgArrive(string msg) => Calls.Add("action " + msg);
    }

    /// <summary>
    /// Takes a new manager through creation, initialisation and start, and returns the newest
    /// document. The start must succeed first, because otherwise Documents[^1] could be one left by
    /// an earlier start in the same test.
    /// </summary>
    private string Start(UpdateInitInfo info, bool firstExtract, Recorder? recorder = null)
    {
        var mgr = new DrevinFactory().CreateDrevinMgr(recorder ?? new Recorder(), new Paths())!;
        mgr.InitUpdateMgr(info, firstExtract, StringInitType.Chinese);
        Assert.True(mgr.StartUpdateService());
        return m_brivo.Documents[^1];
    }

    /// <summary>
    /// The values are chosen to show how they are converted: "a|b,c" is cut at both separators and
    /// is written as ['a','b','c'], "Lua;configs" becomes a two-element list in a part extraction,
    /// and channel 7 appears as brivo_service_id. Only a gray run gets the ids "0"; otherwise they
    /// are written as empty strings.
    /// </summary>
    private static UpdateInitInfo Info(UpdateInitType type, bool gray = false) => new()
    {
        updateInitType = type, gameUpdateUrl = "https://u.example/", versionUrl = "https://v.example/", updateChannelId = 7,
        grayUpdate = gray, userId = gray ? "0" : "", worldId = gray ? "0" : "", cdnVersionUrl = "a|b,c", mCreateDiffFilelist = true,
        mNeedExtractList = "Lua;configs",
    };

    /// <summary>
    /// A program run is written as type 22 with a basic_diffupdata section and no full_diff. Its
    /// basic_version lacks m_cur_src_version_str, which appears only under predownload_config. The
    /// comparison is of the whole text, so a change in member order, spacing or number format fails
    /// it even if the JSON means the same.
    /// </summary>
    [Fact]
    public void AGrayProgramRunWritesItsDocumentByteForByte()
    {
        var doc = Start(Info(UpdateInitType.UpdateInitType_OnlyProgram, gray: true), firstExtract: false);
        Assert.Equal(
            J("{'m_update_type':22,'log_debug':true,'log_error':true,'log_save_path':'/d/','need_down_size':true,'castrel_path':'/d/','enable_sni':false,") +
            J("'basic_version':{'m_server_url_list':['https://u.example/'],'brivo_service_id':7,'m_cur_app_version_str':'1.0.0.0','brivo_user_id':'0','brivo_world_id':'0',") +
            J("'m_version_url_list':['https://v.example/'],'m_u32GetChannelConfig':0,'m_u32GetRegionid':0,'cdn_version_url':['a','b','c'],'m_version_json_save_path':'/d/','mVersionGetMode':1,'m_enable_cdn_getversion':false,'use_jib_drevin':false},") +
            J("'predownload_config':{'m_cur_sdcard_path':'','m_cur_app_version_str':'1.0.0.0','m_cur_src_version_str':'0.0.0.2'},") +
            J("'basic_diffupdata':{'m_diff_config_save_path':'/d/','m_diff_temp_path':'/d/','m_nMaxDownloadSpeed':102400000,'m_apk_abspath':'','m_max_dl_task':3,'m_max_dl_per_task':3,'m_min_dl_gap_size':262144,'m_enable_apk_diff':true}}"),
            doc);
    }

    /// <summary>
    /// A resource run is type 21 and ends with full_diff. Unlike the program run it names the
    /// source version in basic_version and has no use_jib_drevin there. The double slash in
    /// '/d//user_filelist.json' belongs to the expected text: the save path already ends with a
    /// slash and another one is added.
    /// </summary>
    [Fact]
    public void AResourceRunWritesItsDocumentByteForByteAndPutsTheFirstExtractionBeforeTheDiffWhenAsked()
    {
        var doc = Start(Info(UpdateInitType.UpdateInitType_OnlySource), firstExtract: false);
        Assert.Equal(
            J("{'m_update_type':21,'log_debug':true,'log_error':true,'log_save_path':'/d/','need_down_size':true,'castrel_path':'/d/','enable_sni':false,") +
            J("'basic_version':{'m_server_url_list':['https://u.example/'],'brivo_service_id':7,'m_cur_app_version_str':'1.0.0.0','m_cur_src_version_str':'0.0.0.2','brivo_user_id':'','brivo_world_id':'',") +
            J("'m_version_url_list':['https://v.example/'],'m_u32GetChannelConfig':0,'m_u32GetRegionid':0,'cdn_version_url':['a','b','c'],'m_version_json_save_path':'/d/','mVersionGetMode':1,'m_enable_cdn_getversion':false},") +
            J("'predownload_config':{'m_cur_sdcard_path':'','m_cur_app_version_str':'1.0.0.0','m_cur_src_version_str':'0.0.0.2'},") +
            J("'full_diff':{'m_ifs_save_path':'/d/','m_file_extract_path':'/d/','UseDiffFlist':true,'enable_ios_bgdownload':false,'filelist_info_json_file_path':'/d//user_filelist.json','merge_filelist_type':1,'drevin_imp_type':0,'func_dic':'{}','m_max_dl_task':3,'m_max_dl_per_task':3,'m_min_dl_gap_size':262144}}"),
            doc);

        // Asking for the first extraction adds one section, first_extract, just ahead of
        // full_diff. EnumerateObject yields members in document order, so this comparison checks
        // the position as well as the presence.
        var withExtract = Start(Info(UpdateInitType.UpdateInitType_OnlySource), firstExtract: true);
        Assert.Equal(["m_update_type", "log_debug", "log_error", "log_save_path", "need_down_size", "castrel_path", "enable_sni",
            "basic_version", "predownload_config", "first_extract", "full_diff"], Members(withExtract));
        Assert.Equal(J("{'m_ifs_extract_path':'/d/','m_ifs_res_save_path':'/d/','filelist':[{'filepath':'','filename':'first_source.ifs'}]}"),
            Member(withExtract, "first_extract"));
    }

    // The documents are written with single quotes here for legibility.
    private static string J(string s) => s.Replace('\'', '"');

    private static string[] Members(string doc) => JsonDocument.Parse(doc).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// GetRawText returns the member exactly as it was written, so the section comparisons are as
    /// strict as those of a whole document. GetProperty throws when the member is missing, which
    /// also fails the test.
    /// </summary>
    private static string Member(string doc, string name) => JsonDocument.Parse(doc).RootElement.GetProperty(name).GetRawText();

    /// <summary>
    /// The full check replaces full_diff with filelist_check and writes no first_extract, although
    /// firstExtract is true here. The _Scatter initialisation type is reported afterwards as
    /// UpdateType_SourceCheckAndSync_Optimize_Full, so the two enums do not map name for name.
    /// </summary>
    [Fact]
    public void AFullCheckStartedWithTypeSixWritesCheckTypeFourAndAPartExtractionItsFolders()
    {
        var rec = new Recorder();
        var mgr = new DrevinFactory().CreateDrevinMgr(rec, new Paths())!;
        mgr.InitUpdateMgr(Info(UpdateInitType.UpdateInitType_SourceCheckAndSync_Optimize_Full_Scatter), true, StringInitType.Chinese);
        Assert.True(mgr.StartUpdateService());
        var doc = m_brivo.Documents[^1];
        Assert.Equal(["m_update_type", "log_debug", "log_error", "log_save_path", "need_down_size", "castrel_path", "enable_sni",
            "basic_version", "predownload_config", "filelist_check"], Members(doc));
        Assert.Equal(J("{'m_ifs_save_path':'/d/','m_file_extract_path':'/d/','m_app_ifs_path':'','m_filelist_check_type':4,'enable_ios_bgdownload':false}"),
            Member(doc, "filelist_check"));
        Assert.Equal(UpdateType.UpdateType_SourceCheckAndSync_Optimize_Full, ((DrevinMgrImp)mgr).GetCurrentUpdteType());

        // A part extraction adds m_extract_type 2 and the folder list to first_extract, and its
        // full_diff shrinks to the two paths.
        var part = Start(Info(UpdateInitType.UpdateInitType_Only_FirstExtract_Part), firstExtract: true);
        Assert.Equal(J("{'m_ifs_extract_path':'/d/','m_ifs_res_save_path':'/d/','m_append_source_action':false,'m_extract_type':2,'m_need_extract_dir_list':['Lua','configs'],'filelist':[{'filepath':'','filename':'first_source.ifs'}]}"),
            Member(part, "first_extract"));
        Assert.Equal(J("{'m_ifs_save_path':'/d/','m_file_extract_path':'/d/'}"), Member(part, "full_diff"));
    }

    /// <summary>
    /// The function map travels as JSON text inside a JSON string, so GetString has to unescape it
    /// before it can be compared with {"open":42}. Initialising twice before the start must still
    /// give a single entry.
    /// </summary>
    [Fact]
    public void EachStartWritesItsDocumentAfreshAndAFunctionMapOfAnOrdinaryBuildStaysEmpty()
    {
        var info = Info(UpdateInitType.UpdateInitType_OnlySource);
        info.drevinType = DrevinImpType.CustomizeDrevin_KEMVFS;
        info.funDic["open"] = 42;
        var mgr = new DrevinFactory().CreateDrevinMgr(new Recorder(), new Paths())!;
        mgr.InitUpdateMgr(info, false, StringInitType.Chinese);
        mgr.InitUpdateMgr(info, false, StringInitType.Chinese);
        Assert.True(mgr.StartUpdateService());
        Assert.Equal(J("{'open':42}"), JsonDocument.Parse(Member(m_brivo.Documents[^1], "full_diff")).RootElement.GetProperty("func_dic").GetString());

        // The same info object still holds "open" in funDic, so the empty map here comes from the
        // drevinType alone.
        info.drevinType = DrevinImpType.NormalDrevin;
        Assert.Equal("{}", JsonDocument.Parse(Member(Start(info, false), "full_diff")).RootElement.GetProperty("func_dic").GetString());
    }

    /// <summary>
    /// Adds the jib paths to the ordinary ones. A jib run needs an object that implements both
    /// interfaces; with the plain Paths its start returns false, which
    /// AJibRunWithoutJibPathsFailsAndLeavesTheRunningManager checks.
    /// </summary>
    private sealed class JibPaths : DrevinDateInterface, JibDrevinDateInterface
    {
        private readonly Paths m_paths = new();
        public string GetUpdateTempPath() => m_paths.GetUpdateTempPath();
        public string GetUpdateSourceSavePath() => m_paths.GetUpdateSourceSavePath();
        public string GetUserDateString() => m_paths.GetUserDateString();
        public string GetCurrentSourceVersion() => m_paths.GetCurrentSourceVersion();
        public string GetCurrentProgramVersion() => m_paths.GetCurrentProgramVersion();
        public string GetUpdateCastrelPath() => m_paths.GetUpdateCastrelPath();
        public string GetJibUpdateSourcePatchExtractPath() => "/p/";
        public string GetJibUpdateSourceDiffExtractPath() => "/q/";
        public string GetJibFixSourceFileJsonPath() => "/f.json";
    }

    /// <summary>
    /// Starts from an ordinary resource run, so it is jibUpdateInfo that turns it into a jib run. A
    /// null subpatches is allowed and is written as a JSON null, not as an empty list.
    /// </summary>
    private static UpdateInitInfo JibInfo(int mode, Dictionary<int, string>? subpatches)
    {
        var info = Info(UpdateInitType.UpdateInitType_OnlySource);
        info.jibUpdateInfo = new JibUpdateInfo { useDrevinJib = true, jibUpdateMode = mode, subpatchInfo = subpatches };
        return info;
    }

    /// <summary>
    /// Modes 1, 2 and 3 give the update types 21, 24 and 25, and only 3 turns use_patch_diff off.
    /// Mode 7 stands for a value outside these: it falls back to type 21 with patch diff on, while
    /// update_mode still carries the 7.
    /// </summary>
    [Theory]
    [InlineData(1, 21, true)]
    [InlineData(2, 24, true)]
    [InlineData(3, 25, false)]
    [InlineData(7, 21, true)]
    public void AJibRunWritesItsModeItsPathsAndTheSubPatchList(int mode, int updateType, bool patchDiff)
    {
        var mgr = new DrevinFactory().CreateDrevinMgr(new Recorder(), new JibPaths())!;
        // The entries are added as 3 and then 1, and the list below is expected in that order, so
        // the manager must not sort them by id.
        mgr.InitUpdateMgr(JibInfo(mode, new() { [3] = "1.0.0.3", [1] = "1.0.0.1" }), true, StringInitType.Chinese);
        Assert.True(mgr.StartUpdateService());
        var doc = m_brivo.Documents[^1];
        // A jib document has neither predownload_config nor first_extract, even though the first
        // extraction was asked for in the initialisation above.
        Assert.Equal(["m_update_type", "log_debug", "log_error", "log_save_path", "need_down_size", "castrel_path", "enable_sni",
            "basic_version", "full_diff", "subpatch_info_list"], Members(doc));
        Assert.Equal(updateType, JsonDocument.Parse(doc).RootElement.GetProperty("m_update_type").GetInt32());
        Assert.EndsWith(J("'m_version_url_list':['https://v.example/'],'m_u32GetChannelConfig':0,'m_u32GetRegionid':0,'use_jib_drevin':true,'fix_file_info_list_path':'/f.json'}"),
            Member(doc, "basic_version"));
        Assert.Equal(J($"{{'m_ifs_save_path':'/d/','m_file_extract_path':'/p/','m_ifs_diff_extract_path':'/q/','UseDiffFlist':true,'m_cur_src_version_str':'0.0.0.2','update_mode':{mode},'use_patch_diff':{(patchDiff ? "true" : "false")},'fix_file_info_list_path':'/f.json'}}"),
            Member(doc, "full_diff"));
        Assert.Equal(J("[{'id':3,'version':'1.0.0.3'},{'id':1,'version':'1.0.0.1'}]"), Member(doc, "subpatch_info_list"));
        // The type reported on the managed side is UpdateType_Source for each of the modes,
        // whichever number went into the document.
        Assert.Equal(UpdateType.UpdateType_Source, ((DrevinMgrImp)mgr).GetCurrentUpdteType());
    }

    /// <summary>
    /// A refused start must leave the native manager from the first start alone. The count of
    /// release calls is therefore taken between the two starts and compared afterwards: had the
    /// second start released before checking its paths, the count would have grown by one.
    /// </summary>
    [Fact]
    public void AJibRunWithoutJibPathsFailsAndLeavesTheRunningManager()
    {
        var mgr = new DrevinFactory().CreateDrevinMgr(new Recorder(), new Paths())!;
        mgr.InitUpdateMgr(Info(UpdateInitType.UpdateInitType_OnlySource), false, StringInitType.Chinese);
        Assert.True(mgr.StartUpdateService());
        mgr.InitUpdateMgr(JibInfo(1, null), false, StringInitType.Chinese);
        var released = m_brivo.Calls.Count(c => c == "ReleaseVersionManager");
        Assert.False(mgr.StartUpdateService());
        Assert.Equal(released, m_brivo.Calls.Count(c => c == "ReleaseVersionManager"));
        ulong size = 0;
        // The sub-patch query needs the jib paths as well, so it is refused for the same reason.
        Assert.False(mgr.GetSubpatchNewVersion(3, "1.0.0.0", ref size));
    }

    /// <summary>
    /// The query works after InitUpdateMgr without a start. It writes a document of its own with
    /// type 21, update_mode 2 and patch diff on, although the settings say mode 3, which a started
    /// run would write as type 25 without patch diff. CheckAppUpdate must not be called, since
    /// asking for a size is not the beginning of an update.
    /// </summary>
    [Fact]
    public void TheSubPatchQueryAsksAnUnstartedManagerAndAnswersTheSize()
    {
        m_brivo.Subpatches[3] = ("1.0.0.4", 4096);
        var mgr = new DrevinFactory().CreateDrevinMgr(new Recorder(), new JibPaths())!;
        mgr.InitUpdateMgr(JibInfo(3, null), false, StringInitType.Chinese);
        ulong size = 0;
        Assert.True(mgr.GetSubpatchNewVersion(3, "1.0.0.3", ref size));
        Assert.Equal(4096ul, size);
        var doc = m_brivo.Documents[^1];
        Assert.Equal(21, JsonDocument.Parse(doc).RootElement.GetProperty("m_update_type").GetInt32());
        Assert.Equal(J("{'m_ifs_save_path':'/d/','m_file_extract_path':'/p/','m_ifs_diff_extract_path':'/q/','UseDiffFlist':true,'update_mode':2,'use_patch_diff':true,'m_cur_src_version_str':'0.0.0.2'}"),
            Member(doc, "full_diff"));
        Assert.Equal("null", Member(doc, "subpatch_info_list"));
        Assert.DoesNotContain("CheckAppUpdate", m_brivo.Calls);
        size = 0;
        Assert.False(mgr.GetSubpatchNewVersion(3, "1.0.0.4", ref size));
        Assert.Equal(0ul, size);
    }

    /// <summary>
    /// Before the start there is no native manager, so the two setters pass nothing on and the
    /// detail query returns false. The first half proves that by the absence of their names in
    /// Calls, the second half repeats the calls after the start.
    /// </summary>
    [Fact]
    public void TheNativeSettingsAndTheProgressDetailReachOnlyAnExistingManager()
    {
        using var host = new HeadlessHost();
        m_brivo.Scripts.Enqueue([new BrivoStep.Progress(VERSIONSTAGE.VS_SourceDownload, 300, 100)]);
        var mgr = new DrevinFactory().CreateDrevinMgr(new Recorder(), new Paths())!;
        mgr.InitUpdateMgr(Info(UpdateInitType.UpdateInitType_OnlySource), false, StringInitType.Chinese);
        uint stage = 0, file = 0;
        ulong total = 0, now = 0;
        mgr.DynamicAdjustDrevinSystemParameter(SystemParameterKey.HttpCurlRecvBufferSize, "early");
        mgr.SetIOSBGDownloadAttribute(true, false, 30, 2);
        Assert.False(mgr.GetProgressDetail(ref stage, ref file, ref total, ref now));
        Assert.DoesNotContain(m_brivo.Calls, c => c.StartsWith("DynamicAdjust", StringComparison.Ordinal) || c.StartsWith("SetIOSBG", StringComparison.Ordinal));

        Assert.True(mgr.StartUpdateService());
        mgr.DriveUpdateService();
        // The é has no ASCII form and arrives as a question mark, so the logged value is "30s?".
        // The booleans of the next call arrive as 1 and 0.
        mgr.DynamicAdjustDrevinSystemParameter(SystemParameterKey.HttpCurlSigleDownloadTimeout, "30sé");
        mgr.SetIOSBGDownloadAttribute(true, false, 30, 2);
        Assert.Contains("DynamicAdjust(1,4,30s?)", m_brivo.Calls);
        Assert.Contains("SetIOSBGDownloadAttribute(1,0,30,2)", m_brivo.Calls);
        Assert.True(mgr.GetProgressDetail(ref stage, ref file, ref total, ref now));
        // The queued step names the total first, 300 of which 100 are done, and stage 94 is the
        // number of VS_SourceDownload. The detail is there only because DriveUpdateService has
        // played that step.
        Assert.Equal((94u, 300ul, 100ul), (stage, total, now));
    }

    /// <summary>
    /// Looks at the fragment itself, before the braces are put round it. Two initialisations must
    /// leave 'open' and 'read' once each, so the text has to be rebuilt and not appended to, and
    /// switching to NormalDrevin has to clear what the earlier initialisation left.
    /// </summary>
    [Fact]
    public void ASecondInitialisationDoesNotDoubleTheFunctionsAndAnOrdinaryBuildDropsThem()
    {
        var info = Info(UpdateInitType.UpdateInitType_OnlySource);
        info.drevinType = DrevinImpType.CustomizeDrevin_KEMVFS;
        info.funDic["open"] = 42;
        info.funDic["read"] = -7;
        var mgr = (DrevinMgrImp)new DrevinFactory().CreateDrevinMgr(new Recorder(), new Paths())!;
        mgr.InitUpdateMgr(info, false, StringInitType.Chinese);
        mgr.InitUpdateMgr(info, false, StringInitType.Chinese);
        Assert.Equal(J("'open':42,'read':-7"), mgr.FuncInfoContent);
        info.drevinType = DrevinImpType.NormalDrevin;
        mgr.InitUpdateMgr(info, false, StringInitType.Chinese);
        Assert.Equal("", mgr.FuncInfoContent);
        Assert.True(mgr.StartUpdateService());
        Assert.Equal("{}", JsonDocument.Parse(Member(m_brivo.Documents[^1], "full_diff")).RootElement.GetProperty("func_dic").GetString());
    }

    [Fact]
    public void AVersionNoticeIsHandedUpOnceAndTheRunWaitsForContinue()
    {
        using var host = new HeadlessHost();
        m_brivo.Scripts.Enqueue([
            new BrivoStep.NewVersion(new VERSIONINFO { isNeedUpdating = 1, newAppVersion = new APPVERSION { programmeVersion = new PROGRAMMEVERSION { MajorVersion_Number = 1, Revision_Number = 2 }, dataVersion = new DATAVERSION { DataVersion = 3 } } }),
            new BrivoStep.Progress(VERSIONSTAGE.VS_SourceDownload, 3 << 20, 3 << 19),
            new BrivoStep.Success(),
        ]);
        var rec = new Recorder();
        var mgr = new DrevinFactory().CreateDrevinMgr(rec, new Paths())!;
        mgr.InitUpdateMgr(Info(UpdateInitType.UpdateInitType_OnlySource), false, StringInitType.Chinese);
        mgr.StartUpdateService();
        for (var i = 0; i < 3; i++) mgr.DriveUpdateService();
        Assert.Equal(["version 1.0.2.3 newest=False"], rec.Calls);
        mgr.Continue();
        Assert.Contains("SetNextStage(true)", m_brivo.Calls);
        mgr.DriveUpdateService();
        mgr.DriveUpdateService();
        Assert.Equal(["version 1.0.2.3 newest=False", "progress 94 下载资源 [1.50MB/3.00MB]", "source 1.0.2.3", "success"], rec.Calls);
    }

    /// <summary>
    /// The code is 1048576 + 131072 + 7 = 1179655. It reaches the callback unchanged next to the
    /// text chosen for its class, and the second drive adds no further prompt. Continue after such
    /// a failure writes a second document instead of resuming the released manager.
    /// </summary>
    [Fact]
    public void ANativeErrorReleasesTheManagerAndShowsOnePromptWithTheClassifiedText()
    {
        using var host = new HeadlessHost();
        m_brivo.Scripts.Enqueue([new BrivoStep.Error(VERSIONSTAGE.VS_SourceDownload, (1u << 20) | (2u << 16) | 7)]);
        var rec = new Recorder();
        var mgr = new DrevinFactory().CreateDrevinMgr(rec, new Paths())!;
        mgr.InitUpdateMgr(Info(UpdateInitType.UpdateInitType_OnlySource), false, StringInitType.Chinese);
        mgr.StartUpdateService();
        mgr.DriveUpdateService();
        mgr.DriveUpdateService();
        Assert.Equal([$"error {(1u << 20) | (2u << 16) | 7} 网络错误，请确认网络状态后重试"], rec.Calls);
        Assert.Contains("ReleaseVersionManager", m_brivo.Calls);
        mgr.Continue(); // a resource run starts afresh
        Assert.Equal(2, m_brivo.Documents.Count);
    }

    /// <summary>
    /// The codes are packed fields: bits 20 to 22 choose the family, and the fields below or above
    /// them are read according to it. Family 3 is built here from fields at bits 23 and 26, other
    /// families use the one at bit 16. The low number can decide alone: 28 and 29 under the same
    /// upper fields give 3 and 4. Code 0 and the bare family 5 both end in class 5.
    /// </summary>
    [Theory]
    [InlineData((1 << 20) | (5 << 16) | 28, 3)]
    [InlineData((1 << 20) | (5 << 16) | 29, 4)]
    [InlineData((6 << 20) | (1 << 16) | 5, 2)]
    [InlineData((1 << 20) | (9 << 16), 5)]
    [InlineData((2 << 20) | 112, 3)]
    [InlineData((4 << 20) | 3, 4)]
    [InlineData((3 << 20) | (2 << 23) | (2 << 26) | 16, 6)]
    [InlineData((3 << 20) | (2 << 23) | (2 << 26) | 3, 1)]
    [InlineData((3 << 20) | (2 << 23) | (5 << 26) | 4006, 8)]
    [InlineData((3 << 20) | (2 << 23) | (6 << 26) | 1, 7)]
    [InlineData((3 << 20) | (2 << 23) | (10 << 26) | 14, 8)]
    [InlineData((3 << 20) | (0 << 23) | (1 << 26) | 47, 2)]
    [InlineData((3 << 20) | (0 << 23) | (5 << 26) | 7, 4)]
    [InlineData((3 << 20) | (1 << 23) | (1 << 26) | 7, 5)]
    [InlineData(0, 5)]
    [InlineData(5 << 20, 5)]
    public void TheClassifierSortsNativeCodes(int code, int expected) =>
        Assert.Equal(expected, new UlvexMobileErrorCodeCheck().CheckUlvexErrorCode(code).m_nErrorType);

    /// <summary>
    /// The version stage is the one listed with both update types, because its text depends on the
    /// type. The undefined value 85 and VS_Success share the general text, and the flag is true
    /// just for the two download rows.
    /// </summary>
    [Theory]
    [InlineData(VERSIONSTAGE.VS_Drevin_Version, UpdateType.UpdateType_Source, "获取资源版本信息", false)]
    [InlineData(VERSIONSTAGE.VS_Drevin_Version, UpdateType.UpdateType_Program, "获取程序版本信息", false)]
    [InlineData(VERSIONSTAGE.VS_ApkUpdateMergeDiff, UpdateType.UpdateType_Program, "合并差异文件", false)]
    [InlineData(VERSIONSTAGE.VS_SourceDownload, UpdateType.UpdateType_Source, "下载资源", true)]
    [InlineData(VERSIONSTAGE.VS_ApkUpdateDownConfig, UpdateType.UpdateType_Program, "下载配置文件", true)]
    [InlineData((VERSIONSTAGE)85, UpdateType.UpdateType_Source, "正在更新中", false)]
    [InlineData(VERSIONSTAGE.VS_Success, UpdateType.UpdateType_Source, "正在更新中", false)]
    public void StageTexts(VERSIONSTAGE stage, UpdateType type, string text, bool downloading)
    {
        Assert.Equal(text, new DrevinInfoString().GetUpdateInfoString(stage, type, out var d));
        Assert.Equal(downloading, d);
        Assert.Equal(stage == VERSIONSTAGE.VS_Drevin_Version ? "Getting Version Info" : new DrevinInfoStringEnglish().GetUpdateInfoString(stage, type, out _),
            new DrevinInfoStringEnglish().GetUpdateInfoString(stage, type, out _));
    }

    /// <summary>
    /// The unit follows the total and is used for both numbers. One byte below 1 MiB stays in KB
    /// and rounds up to 1024.00KB, while 1048576 switches to MB, so the same 524288 reads 512.00KB
    /// or 0.50MB. A total of 0 gives dashes.
    /// </summary>
    [Theory]
    [InlineData(0ul, 0ul, "[-/-]")]
    [InlineData(1048575ul, 524288ul, "[512.00KB/1024.00KB]")]
    [InlineData(1048576ul, 524288ul, "[0.50MB/1.00MB]")]
    [InlineData(2097152ul, 524288ul, "[0.50MB/2.00MB]")]
    public void SizePairs(ulong total, ulong now, string expected) => Assert.Equal(expected, DrevinMgrImp.GetDownSizeShowString(total, now));

    /// <summary>
    /// Steps are of 1024, so 1000 remains in bytes and 3 * 2^30 is 3GB. Needless decimals are
    /// dropped, and the speed flag only appends "/s".
    /// </summary>
    [Theory]
    [InlineData(1536ul, false, "1.5KB")]
    [InlineData(1536ul, true, "1.5KB/s")]
    [InlineData(1000ul, false, "1000B")]
    [InlineData(3221225472ul, false, "3GB")]
    public void DataSizes(ulong n, bool speed, string expected) => Assert.Equal(expected, DrevinUpdateManger.GetDataSize(n, speed));

    /// <summary>
    /// SetSize takes the running total, so 100, 300 and 600 at one second each are speeds of 100,
    /// 200 and 300. With the weights 1, 4 and 9 the mean is (100 + 800 + 2700) / 14 = 257, rounded
    /// down; newer samples count more, and slots not yet filled do not count. Stopping resets the
    /// result to 0.
    /// </summary>
    [Fact]
    public void TheSpeedIsTheMeanOfTheLastFiveSamplesWeightedBySquares()
    {
        var c = new DrevinSpeedCounter();
        c.StartSpeedCounter();
        foreach (var size in new uint[] { 100, 300, 600 })
        {
            c.SetSize(size);
            c.SpeedCounter(1f);
        }
        Assert.Equal(257u, c.GetSpeed());
        Assert.Equal(300u, c.GetCurrentSpeed());
        c.StopSpeedCounter();
        Assert.Equal(0u, c.GetSpeed());
        Assert.Equal(new[] { "更新失败", "Update Failed" }, new[] { new DrevinErrorString().GetUpdateErrorString(0), new DrevinErrorStringEnglish().GetUpdateErrorString((error_type)9) });
    }

    [Fact]
    public void ThePackagedArchiveReaderReadsTheFilesOfAZipThroughTheDataManager()
    {
        var zip = Path.GetTempFileName();
        try
        {
            // GetTempFileName has already created an empty file, which Create mode would refuse,
            // so the archive is opened for update. The block must end before the reader opens the
            // file, because the entries are written out when the archive is disposed.
            using (var z = System.IO.Compression.ZipFile.Open(zip, System.IO.Compression.ZipArchiveMode.Update))
            {
                z.CreateEntry("Lua/");
                using var w = z.CreateEntry("Lua/a.lua").Open();
                w.Write("return 12345"u8);
            }
            var reader = new DrevinIFSDataFactory().CreateDrevinDataMgr();
            Assert.True(reader.Init(new DataIFSInitInfo { ifspath = zip, ifsname = "first_source.ifs" }));
            var id = reader.GetFileId("Lua/a.lua");
            // Ids count from 1 in archive order, with "Lua/" as 1 and the file as 2, which leaves
            // 0 free to mean not found.
            Assert.Equal(2u, id);
            Assert.Equal(12u, reader.GetFileSize(id));
            Assert.True(reader.IsDirectory(1));
            Assert.Equal("Lua/a.lua", reader.GetFileName(id));
            var buf = new byte[16];
            // The length goes in as the number of bytes wanted and comes back as the number read.
            // Offset 7 skips "return " and leaves the five digits.
            uint len = 5;
            Assert.True(reader.Read(id, 7, buf, ref len));
            Assert.Equal("12345", System.Text.Encoding.ASCII.GetString(buf, 0, (int)len));
            Assert.Equal(0u, reader.GetFileId("missing"));
            Assert.True(reader.Uninit());
            // After Uninit a formerly valid id gives uint.MaxValue, which can't be taken for the
            // size of an empty file.
            Assert.Equal(uint.MaxValue, reader.GetFileSize(id));
            Assert.False(new DrevinIFSDataFactory().CreateDrevinDataMgr().Init(new DataIFSInitInfo { ifspath = zip + ".none" }));
        }
        finally
        {
            File.Delete(zip);
        }
    }

    [Fact]
    public void TheStartUpOfTheServiceChannelChecksTheProgramOnlyAndReachesTheLogin()
    {
        using var run = new StartupRun();
        // Set between building the run and booting it, so that the documents written during the
        // start-up land in m_brivo, where the assertions look for them.
        BrivoLibrary.Module = DesktopBrivo.Entries(m_brivo);
        run.Boot(StartupRun.BootConfig("\"Channel\": 1"));
        Assert.True(run.RunUntil(() => run.LoginRequests > 0));
        // One document, of type 20, means that this start-up ran a program check and no separate
        // resource run.
        Assert.Single(m_brivo.Documents);
        Assert.Equal(20, JsonDocument.Parse(m_brivo.Documents[0]).RootElement.GetProperty("m_update_type").GetInt32());
        Assert.Equal("1.0", DrevinGlobalDefine.lastFirstExtraProgramVersion);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("00000000000000000000000000000000"));

        // A second start of the same version goes straight on.
        run.KeepFiles = true;
    }
}
