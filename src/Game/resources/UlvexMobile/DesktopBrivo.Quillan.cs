using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

// The Quillan plug-in of the desktop module: it serves the files already under its configuration's "res_dir";
// file ids are the positions of their "/"-separated paths in ordinal order, from 1; a download completes at the
// next update with the file's full size.
public sealed partial class DesktopBrivo
{
    private sealed class Plugin
    {
        public nint Table;
        public string ResDir = "";
        public List<string> Files = new();
        public readonly Queue<Action<QuillanCallbackTable>> Pending = new();
        public readonly List<ulong> Batch = new();
        public ulong NextTask = 1;
        public readonly HashSet<ulong> Tasks = new();
    }

    private readonly Dictionary<nint, Plugin> m_plugins = new();
    private readonly Dictionary<nint, QuillanCallbackTable> m_quillanTables = new();

    private void AddQuillanEntries(Dictionary<string, Delegate> e)
    {
        e["CreateQuillanManager"] = new CreateFn(() => { var h = m_next++; m_plugins[h] = new Plugin(); return h; });
        e["DestoryQuillanManager"] = new HandleFn(h => m_plugins.Remove(h));
        e["CreateQuillanCallBack"] = new CreateQuillanCallBackFn(t => { var h = m_next++; m_quillanTables[h] = t; return h; });
        e["GetQuillanCallBackGCHandle"] = new GetCallBackGCHandleFn(h => m_quillanTables.TryGetValue(h, out var t) ? t.Receiver : 0);
        e["DestroyQuillanCallBack"] = new HandleFn(h => m_quillanTables.Remove(h));
        e["InitQuillanManager"] = new InitQuillanFn(InitQuillan);
        e["UninitQuillanManager"] = new HandleFn(h => { if (m_plugins.TryGetValue(h, out var p)) p.Pending.Clear(); });
        e["QuillanManagerUpdate"] = new HandleFn(UpdateQuillan);
        e["QuillanManagerGetFileId"] = new QuillanFileIdFn((h, path) =>
            m_plugins.TryGetValue(h, out var p) && p.Files.BinarySearch(path, StringComparer.Ordinal) is var i and >= 0 ? (ulong)(i + 1) : ulong.MaxValue);
        e["QuillanManagerIsFileReady"] = new QuillanIdBoolFn((h, id) => FileOf(h, id) != null);
        e["QuillanManagerGetFileSizeCompressed"] = new QuillanIdULongFn((h, id) => FileOf(h, id) is { } f ? (ulong)new FileInfo(f).Length : 0);
        e["QuillanManagerDownloadFile"] = new QuillanDownloadFn((h, id, _, _) => Download(h, id));
        e["QuillanManagerRemoveTask"] = new QuillanIdBoolFn((h, task) => m_plugins.TryGetValue(h, out var p) && p.Tasks.Remove(task));
        e["QuillanManagerGetCurrentSpeed"] = new QuillanSpeedFn(_ => 0);
        e["QuillanManagerPrepare4DownloadBatchList"] = new HandleFn(h => { if (m_plugins.TryGetValue(h, out var p)) p.Batch.Clear(); });
        e["QuillanManagerAddBatchListItem"] = new QuillanIdBoolFn((h, id) =>
        {
            if (!m_plugins.TryGetValue(h, out var p) || FileOf(h, id) == null) return false;
            p.Batch.Add(id);
            return true;
        });
        e["QuillanManagerDownloadBatchList"] = new QuillanBatchFn((h, _, _) => DownloadBatch(h));
        e["QuillanManagerGetFileMd5"] = new QuillanMd5Fn((h, id, size, buffer) =>
        {
            if (FileOf(h, id) is not { } f) return false;
            var hex = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))));
            if (hex.Length > Math.Min(size, (uint)buffer.Length)) return false;
            hex.CopyTo(buffer, 0);
            return true;
        });
        e["QuillanManagerRemoveFile"] = new QuillanIdBoolFn((_, _) => false);
    }

    private string? FileOf(nint h, ulong id) =>
        m_plugins.TryGetValue(h, out var p) && id >= 1 && id <= (ulong)p.Files.Count ? Path.Combine(p.ResDir, p.Files[(int)id - 1]) : null;

    private bool InitQuillan(nint h, nint table, uint size, byte[] config)
    {
        if (!m_plugins.TryGetValue(h, out var p) || !m_quillanTables.ContainsKey(table)) return false;
        p.Table = table;
        var ok = false;
        try
        {
            using var doc = JsonDocument.Parse(Encoding.ASCII.GetString(config, 0, (int)Math.Min(size, (uint)config.Length)));
            var dir = doc.RootElement.GetProperty("res_dir").GetString();
            if (!string.IsNullOrEmpty(dir) && Directory.Exists(dir))
            {
                p.ResDir = dir;
                p.Files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                    .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
                ok = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Log.Warning($"brivo: the Quillan configuration could not be read ({ex.Message})");
        }
        p.Pending.Enqueue(t => t.OnInitReturn(t.Receiver, ok, ok ? 0u : 1u));
        return true;
    }

    private ulong Download(nint h, ulong id)
    {
        if (!m_plugins.TryGetValue(h, out var p) || FileOf(h, id) is not { } f) return ulong.MaxValue;
        var task = p.NextTask++;
        p.Tasks.Add(task);
        var size = (ulong)new FileInfo(f).Length;
        p.Pending.Enqueue(t => t.OnDownloadProgress(t.Receiver, task, size, size));
        p.Pending.Enqueue(t => t.OnDownloadReturn(t.Receiver, task, id, true, 0));
        return task;
    }

    private ulong DownloadBatch(nint h)
    {
        if (!m_plugins.TryGetValue(h, out var p) || p.Batch.Count == 0) return ulong.MaxValue;
        var task = p.NextTask++;
        p.Tasks.Add(task);
        foreach (var id in p.Batch.ToList())
            p.Pending.Enqueue(t => t.OnDownloadBatchReturn(t.Receiver, task, id, true, 0, 1, ""));
        p.Pending.Enqueue(t => t.OnDownloadBatchReturn(t.Receiver, task, ulong.MaxValue, true, 0, 0, ""));
        p.Batch.Clear();
        return task;
    }

    private void UpdateQuillan(nint h)
    {
        if (!m_plugins.TryGetValue(h, out var p) || !m_quillanTables.TryGetValue(p.Table, out var t)) return;
        while (p.Pending.Count > 0)
        {
            try { p.Pending.Dequeue()(t); }
            catch (Exception ex) { Log.Exception(ex, "brivo: a Quillan callback threw"); }
        }
    }
}
