using System.Security.Cryptography;
using System.Text;
using BundleTool;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.Resources;

/// <summary>
/// A patch run against the loopback patch peer: a server tree written with the tool's own writers, a start-up
/// run whose data folder is already at the application version "1.0.0.0" (so it patches, not unpacks), and the
/// patch screen's message rows.
/// </summary>
internal sealed class PatchScenario : IDisposable
{
    public const string AppVersion = "1.0.0.0";
    public const string PatchVersion = "1.0.0.1";
    public const uint ListErrorMsg = 9101;
    public const uint FileErrorMsg = 9102;
    public const uint CarrierMsg = 9103;

    public string Tree { get; } = Directory.CreateTempSubdirectory("patchtree").FullName;
    public PatchPeer Peer { get; }
    public StartupRun Run { get; private set; }
    private readonly List<PatchBuilder.Entry> m_entries = new();
    private readonly bool m_messages;

    /// <param name="parallel">Most downloads at once; 1 makes the order of the requests certain.</param>
    public PatchScenario(bool messages = true, int parallel = 8)
    {
        Peer = new PatchPeer(Tree);
        m_messages = messages;
        m_parallel = parallel;
        Run = NewRun(null);
    }

    private readonly int m_parallel;

    private StartupRun NewRun(string? root)
    {
        var run = new StartupRun(root);
        if (root == null)
        {
            SettingsStore.SetString("patchVer", AppVersion);
            SettingsStore.SetString("lastclientVer", AppVersion);
        }
        Game.Resources.AssetBundlePatcher.DefaultParallelMax = m_parallel;
        if (m_messages)
        {
            run.Tables.Sheet("login_set.txt", uints: new()
            {
                ["login_getPatchListNetError_msgID"] = ListErrorMsg,
                ["login_downloadPatchNetError_msgID"] = FileErrorMsg,
                ["login_ifDownloadPatch_msgID"] = CarrierMsg,
            });
            run.Tables.Keyed("message_Message.txt", new()
            {
                [ListErrorMsg] = [ListErrorMsg, "list", "List failed", 2],
                [FileErrorMsg] = [FileErrorMsg, "file", "File failed", 2],
                [CarrierMsg] = [CarrierMsg, "size", "Download {0}?", 2],
            });
        }
        return run;
    }

    /// <summary>Ends this run, keeping its folders, and starts a new one over the same data folder.</summary>
    public StartupRun Restart()
    {
        var root = Run.Root;
        Run.KeepFiles = true;
        Run.Dispose();
        Run = NewRun(root);
        return Run;
    }

    public string DataRoot => Run.PersistentRoot + "/Android/";

    public string BootConfig(string extra = "") =>
        $"{{ \"AppVersion4Stop\": \"{AppVersion}\", \"Languages\": [\"chs\"], \"EnableUpdate\": true, \"HeadCodeUrl\": \"{Peer.Url}\"{extra} }}";

    public static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    /// <summary>A file to download: its archive in the tree and its line in the list.</summary>
    public string AddFile(string name, string content, byte[]? archive = null)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        archive ??= PatchBuilder.MakeArchive(Path.GetFileName(name), bytes);
        var path = Path.Combine(Tree, PatchVersion, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, archive);
        m_entries.Add(new PatchBuilder.Entry(name, Md5(bytes), archive.Length, PatchVersion));
        return "/" + PatchVersion + "/" + name;
    }

    public void AddLine(string name, string hash, int size) => m_entries.Add(new PatchBuilder.Entry(name, hash, size, PatchVersion));

    /// <summary>Writes the head code and the list; returns the list's request path.</summary>
    public string Publish(string? rawList = null)
    {
        Directory.CreateDirectory(Path.Combine(Tree, PatchVersion));
        File.WriteAllText(Path.Combine(Tree, PatchVersion, PatchBuilder.ListName), rawList ?? PatchBuilder.FormatList(m_entries));
        File.WriteAllText(Path.Combine(Tree, PatchBuilder.HeadCodeName), $"{{ \"patchVer\": \"{PatchVersion}\" }}");
        return ListPath;
    }

    public static string ListPath => "/" + PatchVersion + "/" + PatchBuilder.ListName;

    public void Boot(string extra = "") => Run.Boot(BootConfig(extra));

    public string ReadData(string relative) => File.ReadAllText(DataRoot + relative);

    public void Dispose()
    {
        Run.Dispose();
        Peer.Dispose();
        try { Directory.Delete(Tree, true); } catch (IOException) { }
    }
}
