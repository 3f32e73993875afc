/*
 * Checks QuillanResMgrCore against the desktop plug-in, which serves files from an ordinary
 * folder. The plug-in's entry points sit in the static BrivoLibrary.Module, so the constructor
 * installs a new DesktopBrivo and Dispose replaces it again, leaving no initialised state for
 * later tests. One test reads the JSON written from a configuration; the other goes through init,
 * lookup, downloads and shutdown, calling Update before it compares what the receiver recorded.
 */
using System.Text.Json;
using Brivo.Quillan;
using UlvexMobile;

namespace Game.Tests.Resources;

[Collection(GlobalStateCollection.Name)]
public sealed class QuillanResMgrCoreTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("quillan").FullName;

    public QuillanResMgrCoreTests() => BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());

    public void Dispose()
    {
        BrivoLibrary.Module = DesktopBrivo.Entries(new DesktopBrivo());
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Records init, single-file and batch results as text in arrival order. The empty methods drop
    /// their events, so batch progress, for example, never appears in the compared lists.
    /// </summary>
    private sealed class Receiver : IQuillanCallBack
    {
        public readonly List<string> Calls = new();
        public void OnInitReturn(bool ok, uint code) => Calls.Add($"init {ok}");
        public void OnInitProgress(QuillanInitStage stage, ulong now, ulong total) { }
        public void OnDownloadReturn(ulong task, ulong file, bool ok, uint code) => Calls.Add($"file {task} {file} {ok}");
        public void OnDownloadProgress(ulong task, ulong now, ulong total) => Calls.Add($"progress {task} {now}/{total}");
        public void OnRestoreReturn(bool ok, uint code) { }
        public void OnRestoreProgress(QuillanRestoreStage stage, ulong now, ulong total) { }
        public void OnDownloadBatchReturn(ulong task, ulong file, bool ok, uint code, QuillanBatchDownloadType type, string ret) => Calls.Add($"batch {task} {type}");
        public void OnDownloadBatchProgress(ulong task, ulong now, ulong total) { }
        public void OnQuillanFileListItem(string name, QuillanFileListStatus st) { }
    }

    /// <summary>
    /// Only resDir is set, so the other values are defaults; 10485760 is 10 × 1024 × 1024. The
    /// dictionary is written as a string holding "{}", not as a nested object, and the property
    /// order is checked at both ends.
    /// </summary>
    [Fact]
    public void ADefaultConfigurationWritesTheServicesDefaults()
    {
        var doc = JsonDocument.Parse(QuillanResMgrCore.Document(new QuillanConfig { resDir = "/r" })).RootElement;
        Assert.Equal(10485760u, doc.GetProperty("max_down_speed").GetUInt32());
        Assert.Equal((3, 3), (doc.GetProperty("max_down_task").GetInt32(), doc.GetProperty("max_download_pertask").GetInt32()));
        Assert.True(doc.GetProperty("remove_old_when_update").GetBoolean());
        Assert.Equal("", doc.GetProperty("quillan_group_mark_id").GetString());
        Assert.Equal("{}", doc.GetProperty("func_dic").GetString());
        Assert.Equal("res_dir", doc.EnumerateObject().First().Name);
        Assert.Equal("func_dic", doc.EnumerateObject().Last().Name);
    }

    [Fact]
    public void TheDesktopPlugInServesItsResourceFolder()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "ui"));
        File.WriteAllText(Path.Combine(m_dir, "ui", "a.png"), "12345");
        var core = new QuillanResMgrCore();
        Assert.Equal("", core.GetFileMd5(1)); // not initialised
        var rec = new Receiver();
        Assert.True(core.InitResManager(new QuillanConfig { resDir = m_dir }, rec));
        core.Update();
        Assert.Equal(["init True"], rec.Calls);
        var id = core.GetFileId("ui/a.png");
        // The only file in the folder gets id 1. Its content "12345" is five bytes, which gives
        // the size here and the 5/5 progress below.
        Assert.Equal(1ul, id);
        Assert.True(core.IsFileReady(id));
        Assert.Equal(5ul, core.GetFileSizeCompressed(id));
        Assert.Equal(32, core.GetFileMd5(id).Length);
        var task = core.DownloadFile(id, false, 0);
        // A batch without a single known file is refused with the invalid task id; one known name
        // is enough to start it, and the missing name is skipped.
        Assert.Equal(QuillanFactory.InvalidTaskId, core.DownloadBatchList(["missing"], false, 0));
        var batch = core.DownloadBatchList(["missing", "ui/a.png"], false, 0);
        Assert.NotEqual(QuillanFactory.InvalidTaskId, batch);
        core.Update();
        // One Update delivers both tasks: progress and result of the single file, then the batch's
        // file entry and its closing entry. The refused batch leaves no trace.
        Assert.Equal(["init True", $"progress {task} 5/5", $"file {task} 1 True", $"batch {batch} PBT_FileTask", $"batch {batch} PBT_BatchTask"], rec.Calls);
        core.UnInitResManager();
        Assert.Equal(QuillanFactory.InvalidFileId, core.GetFileId("ui/a.png"));
        Assert.Same(QuillanFactory.GetInstance(), QuillanFactory.GetInstance());
    }
}
