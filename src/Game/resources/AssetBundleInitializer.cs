using System.Collections;
using System.Globalization;
using System.Text;
using AssetBundles;
using Engine;
using Game.Config;
using Game.Core;
using Game.Ui;
using Game.Util;

namespace Game.Resources;

/// <summary>
/// The common base of both update paths of the start-up: owns the bundle map and the two patch lists (their
/// formats, reading and writing), copies the packaged scripts, config tables and sound banks into the data
/// folder, and ends every start-up path by handing the maps to the bundle manager and loading the shaders.
/// </summary>
public class AssetBundleInitializer : Behaviour, IDisposable
{
    protected PatchUIManager? m_patchUIManager;
    protected Camera? m_tmpCamera;

    public float Progress
    {
        set { if (m_patchUIManager != null) m_patchUIManager.Progress = value; }
    }

    public string StepTitle
    {
        set { if (m_patchUIManager != null) m_patchUIManager.StepTitle = value; }
    }

    public string StepDetail
    {
        set { if (m_patchUIManager != null) m_patchUIManager.StepDetail = value; }
    }

    public void Init(PatchUIManager? patchUIManager)
    {
        m_patchUIManager = patchUIManager;
        if (m_tmpCamera == null)
        {
            var go = new SceneObject("Camera", Transform);
            m_tmpCamera = go.Add<Camera>();
            m_tmpCamera.CullingMask = 0;
        }
        MainStart.PatchedABList = GetFileDicByPath(MainStart.LocalDataRootPath + MainStart.PatchedABListName);
    }

    public void Dispose() => OnDestroyed();

    protected override void OnDestroyed() { }

    /// <summary>Hands the maps and folders to the bundle manager, once per run.</summary>
    public void InitAssetBundleManager()
    {
        var manager = AssetBundles.AssetBundleManager.Instance;
        if (manager.Initialized) return;
        var innerPath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/", MainStart.ApplicationStreamingAssetsPath, MainStart.ABSubPath);
        if (LoadingConfigManager.Instance.IsDevWinPkt())
        {
            MainStart.InnerABMap = GetABMapByPath(PackagedMapPath());
            MainStart.PatchedABList = new Dictionary<string, string>(CustomOrdinalStringComparer.GetComparer());
        }
        var patchedPath = string.Format(CultureInfo.InvariantCulture, "{0}{1}/", MainStart.LocalDataRootPath, MainStart.ABSubPath);
        MainStart.PatchedABList ??= new Dictionary<string, string>(CustomOrdinalStringComparer.GetComparer());
        MainStart.InnerABMap ??= new Dictionary<string, ABItem>(CustomOrdinalStringComparer.GetComparer());
        manager.InitByCustomDataSync(MainStart.PatchedABList, MainStart.InnerABMap, patchedPath, innerPath);
    }

    /// <summary>The last step of every start-up path: the bundle manager, then every shader, while the patch screen shows the progress.</summary>
    public IEnumerator InitABManagerAndShader()
    {
        StepTitle = "";
        Progress = 0;
        try
        {
            InitAssetBundleManager();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "resources: the bundle manager could not be initialised; bundles will not load");
        }
        ChooseShaderWarmUp();
        var pool = ShaderAssetPool.Instance;
        // The shader bundle may never arrive: the wait is bounded, and the start goes on without warm-up.
        var started = GameTime.RealSinceStartup;
        StartRoutine(pool.LoadAllShadersFromABAsync(_ => { }, _ => { }));
        while (true)
        {
            if (pool.Progress > 1)
            {
                Progress = 1;
                yield break;
            }
            if (GameTime.RealSinceStartup - started > ShaderWaitLimitSeconds)
            {
                Log.Error($"resources: the shaders did not finish loading within {ShaderWaitLimitSeconds} s; the start goes on without them");
                Progress = 1;
                yield break;
            }
            Progress = pool.Progress;
            StepDetail = GetStringWithPercentage(LanguageManager.Instance.Translate("资源预处理… "), pool.Progress);
            yield return null;
        }
    }

    /// <summary>How long the start waits for the shader pool before it goes on without it.</summary>
    public const double ShaderWaitLimitSeconds = 120;

    // Only devices on the white list warm shaders up.
    private static void ChooseShaderWarmUp()
    {
        performanceLevel_whiteList? match = null;
        try
        {
            var table = ConfigDataMP.performanceLevel_whiteLists;
            var model = Device.Model ?? "";
            if (table != null)
                foreach (var record in table.m_items.Values)
                    if (model.Contains(record.m_deviceID ?? "", StringComparison.Ordinal))
                    {
                        match = record;
                        break;
                    }
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning($"resources: the shader white list could not be read ({ex.Message}); no warm-up");
        }
        if (match == null)
        {
            ShaderAssetPool.Instance.SkipWarmUp = true;
            return;
        }
        if (match.m_skipwarmup == 1) ShaderAssetPool.Instance.SkipWarmUp = true;
        if (match.m_skipquorel == 1) MainStart.SkipBGL = true;
    }

    private int m_copyDone;
    private int m_copyTotal;

    /// <summary>Copies every packaged "*.lua" of "Lua", "*.txt" of "configs" and "*.bank" (with its clips) of "fmod" into the data folder, on a worker.</summary>
    public IEnumerator CopyResourceFromPktStreamingAssets()
    {
        var translate = LanguageManager.Instance;
        StepTitle = "";
        StepDetail = translate.Translate("配置文件加载…  0%");
        m_copyDone = 0;
        m_copyTotal = 0;
        var root = MainStart.ApplicationStreamingAssetsPath.Replace('\\', '/').TrimEnd('/');
        var files = new List<string>();
        files.AddRange(ListFiles(root, MainStart.LuaSubPath, "*.lua"));
        files.AddRange(ListFiles(root, MainStart.ConfigSubPath, "*.txt"));
        files.AddRange(ListFiles(root, MainStart.FmodSubPath, "*.bank"));
        // Our banks name their clips beside them.
        files.AddRange(ListFiles(root, MainStart.FmodSubPath, "*.wav"));
        files.AddRange(ListFiles(root, MainStart.FmodSubPath, "*.ogg"));
        m_copyTotal = files.Count;
        var localRoot = MainStart.LocalDataRootPath;
        var failed = 0;
        if (m_copyTotal > 0)
        {
            void CopyAll()
            {
                foreach (var file in files)
                {
                    // A file that cannot be copied still counts as done, so the start never waits for it.
                    if (!CopyOne(file, root, localRoot)) Interlocked.Increment(ref failed);
                    Interlocked.Increment(ref m_copyDone);
                }
            }
            // A host with inline workers (tests) copies at the next drain, in a fixed order.
            if (EngineContext.Current.Config.InlineWorkers) Worker.Run(CopyAll);
            else new Thread(CopyAll) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "packaged copy" }.Start();
        }
        var lastSeen = -1;
        while (true)
        {
            var done = Volatile.Read(ref m_copyDone);
            if (done >= m_copyTotal)
            {
                StepDetail = translate.Translate("配置文件加载完成!");
                if (failed > 0) Log.Error($"resources: {failed} of {m_copyTotal} packaged files could not be copied; the start goes on");
                Log.Info($"resources: copied {m_copyTotal - failed} packaged files into the data folder");
                yield break;
            }
            if (done != lastSeen)
            {
                lastSeen = done;
                var ratio = (float)done / m_copyTotal;
                Progress = ratio;
                StepDetail = GetStringWithPercentage(translate.Translate("配置文件加载…"), ratio);
            }
            yield return null;
        }
    }

    private static IEnumerable<string> ListFiles(string root, string folder, string pattern)
    {
        var dir = root + "/" + folder;
        if (!Directory.Exists(dir)) return [];
        try
        {
            // Links are not followed, so nothing outside the package is copied.
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, MatchCasing = MatchCasing.CaseSensitive };
            return Directory.GetFiles(dir, pattern, options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: the packaged folder \"{dir}\" could not be listed: {ex.Message}");
            return [];
        }
    }

    private static bool CopyOne(string file, string root, string localRoot)
    {
        try
        {
            var full = file.Replace('\\', '/');
            var relative = full.StartsWith(root + "/", StringComparison.Ordinal) ? full[(root.Length + 1)..] : System.IO.Path.GetFileName(full);
            var target = localRoot + relative;
            var dir = System.IO.Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Copy(file, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: the packaged file \"{file}\" could not be copied: {ex.Message}");
            return false;
        }
    }

    // ---- the bundle map ----

    public static string PackagedMapPath() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}",
        MainStart.ApplicationStreamingAssetsPath, MainStart.ABSubPath, MainStart.InnerABMapName);

    public static string WritableMapPath() => string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}",
        MainStart.LocalDataRootPath, MainStart.ABSubPath, MainStart.InnerABMapName);

    /// <summary>Reads a bundle map file; a missing file gives an empty map, a malformed one an empty map with a logged error.</summary>
    public static Dictionary<string, ABItem> GetABMapByPath(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, ABItem>(CustomOrdinalStringComparer.GetComparer());
        try
        {
            return GetABMap(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"resources: the bundle map \"{path}\" cannot be read: {ex.Message}");
            return new Dictionary<string, ABItem>(CustomOrdinalStringComparer.GetComparer());
        }
    }

    /// <summary>
    /// Parses a bundle map: five comma-separated fields per bundle. A field count that is not a multiple of five
    /// gives an empty map (logged); an offset or length that is not an unsigned decimal number throws
    /// <see cref="FormatException"/>. A name listed twice keeps its last entry (logged).
    /// </summary>
    public static Dictionary<string, ABItem> GetABMap(string? text, string source = "bundle map")
    {
        if (string.IsNullOrEmpty(text)) return new Dictionary<string, ABItem>(CustomOrdinalStringComparer.GetComparer());
        var fields = text.Split(',');
        if (fields.Length % 5 != 0)
        {
            Log.Error($"resources: \"{source}\" has {fields.Length} fields, not a multiple of 5; no bundle is listed");
            return new Dictionary<string, ABItem>(CustomOrdinalStringComparer.GetComparer());
        }
        var map = new Dictionary<string, ABItem>(fields.Length / 5, CustomOrdinalStringComparer.GetComparer());
        for (var i = 0; i < fields.Length; i += 5)
        {
            var offset = ParseUInt(fields[i + 3], source, i + 3);
            var length = ParseUInt(fields[i + 4], source, i + 4);
            if (map.ContainsKey(fields[i])) Log.Warning($"resources: \"{source}\" lists bundle \"{fields[i]}\" twice; the later entry counts");
            map[fields[i]] = new ABItem(fields[i + 1], fields[i + 2], offset, length);
        }
        return map;
    }

    private static uint ParseUInt(string field, string source, int index) =>
        uint.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"field {index} of \"{source}\" (\"{field}\") is not an unsigned 32-bit number");

    /// <summary>The text of a bundle map: five fields per bundle, comma-separated, no comma at either end.</summary>
    public static string FormatABMap(IEnumerable<KeyValuePair<string, ABItem>> map)
    {
        var sb = new StringBuilder();
        foreach (var (name, item) in map)
            sb.Append(CultureInfo.InvariantCulture, $"{name},{item.md5},{item.blockName},{item.offset},{item.length},");
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    /// <summary>Writes the bundle map to the data folder when it lists at least one bundle.</summary>
    public static void SaveABMap()
    {
        var map = MainStart.InnerABMap;
        if (map == null || map.Count == 0) return;
        var path = WritableMapPath();
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        PatchDisk.Current.WriteAllTextAtomic(path, FormatABMap(map));
    }

    public static void SaveABMD5Dict()
    {
        if (MainStart.PatchedABList != null) SaveDicToFile(MainStart.PatchedABList, MainStart.LocalDataRootPath + MainStart.PatchedABListName);
    }

    public static void SavePatchedFileMD5List()
    {
        if (MainStart.PatchedFileMD5List != null) SaveDicToFile(MainStart.PatchedFileMD5List, MainStart.LocalDataRootPath + MainStart.PatchedFileMD5ListName);
    }

    // ---- the two lists ----

    /// <summary>Reads a list file; a missing or unreadable file gives an empty list.</summary>
    public static Dictionary<string, string> GetFileDicByPath(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, string>(CustomOrdinalStringComparer.GetComparer());
        try
        {
            return GetFileDicByStringArray(File.ReadAllLines(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: the list \"{path}\" cannot be read: {ex.Message}");
            return new Dictionary<string, string>(CustomOrdinalStringComparer.GetComparer());
        }
    }

    /// <summary>
    /// The list lines "key,value": empty lines skipped, fields after the second ignored, a later key replacing an
    /// earlier one. A line with fewer than two fields is skipped and logged; the lines after it still count, so
    /// the next save does not lose them.
    /// </summary>
    public static Dictionary<string, string> GetFileDicByStringArray(string[]? lines, string source = "list")
    {
        var dic = new Dictionary<string, string>(lines?.Length ?? 0, CustomOrdinalStringComparer.GetComparer());
        if (lines == null) return dic;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length < 2)
            {
                Log.Warning($"resources: line {i + 1} of \"{source}\" has no value; skipped");
                continue;
            }
            dic[fields[0]] = fields[1];
        }
        return dic;
    }

    /// <summary>The text of a list: "key,value" and "\n" per entry, in the map's order.</summary>
    public static string FormatDic(IEnumerable<KeyValuePair<string, string>> dic)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in dic) sb.Append(k).Append(',').Append(v).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes a list whole through a temporary file; nothing for a missing map or an empty path.</summary>
    public static void SaveDicToFile(Dictionary<string, string>? dic, string? path)
    {
        if (dic == null || string.IsNullOrEmpty(path)) return;
        WriteTicket(path, FormatDic(dic), TakeTicket(path));
    }

    /// <summary>Runs a save and logs its failure; the old file stays as it was.</summary>
    protected static bool TrySave(Action save, string what)
    {
        try
        {
            save();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"resources: the {what} could not be saved: {ex.Message}");
            return false;
        }
    }

    // Tickets are taken on the main thread and must never wait for a write in progress.
    private static readonly object s_ticketLock = new();
    private static readonly object s_saveLock = new();
    private static readonly Dictionary<string, long> s_saveQueued = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> s_saveWritten = new(StringComparer.Ordinal);

    private static long TakeTicket(string path)
    {
        lock (s_ticketLock)
        {
            s_saveQueued.TryGetValue(path, out var ticket);
            s_saveQueued[path] = ++ticket;
            return ticket;
        }
    }

    // Of several saves of one file the newest always ends on disk, whatever order they run in.
    private static void WriteTicket(string path, string text, long ticket)
    {
        lock (s_saveLock)
        {
            if (s_saveWritten.TryGetValue(path, out var written) && written > ticket) return;
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PatchDisk.Current.WriteAllTextAtomic(path, text);
            s_saveWritten[path] = ticket;
        }
    }

    /// <summary>
    /// Saves a list off the main thread: the text is taken now, the write (through a temporary file, flushed to
    /// disk) runs on a worker. A failure is logged and leaves the file as it was.
    /// </summary>
    public static WorkerOp<bool> SaveDicToFileInBackground(Dictionary<string, string> dic, string path)
    {
        var text = FormatDic(dic);
        var ticket = TakeTicket(path);
        return Worker.Run(() =>
        {
            try
            {
                WriteTicket(path, text, ticket);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"resources: the list \"{path}\" could not be saved: {ex.Message}");
            }
        });
    }

    public static string GetStringWithPercentage(string str, float value)
    {
        var p = value * 100;
        return p >= 100
            ? str + "100%"
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}%", str, p.ToString("0.00", CultureInfo.InvariantCulture));
    }
}
