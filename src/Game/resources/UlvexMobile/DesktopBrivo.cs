using System.Text;
using Engine;
using static UlvexMobile.BrivoLibrary;

namespace UlvexMobile;

/// <summary>One callback a scripted version manager makes on a poll.</summary>
public abstract record BrivoStep
{
    public sealed record NewVersion(VERSIONINFO Info, string FileInfo = "") : BrivoStep;
    public sealed record Progress(VERSIONSTAGE Stage, ulong Total, ulong Now) : BrivoStep;
    public sealed record Error(VERSIONSTAGE Stage, uint Code) : BrivoStep;
    public sealed record Success : BrivoStep;
    public sealed record InstallApk(string Path) : BrivoStep;
    public sealed record ActionMsg(string Msg) : BrivoStep;
}

// Stands in for the publisher's native library on the desktop: its version-manager and data-manager entries by
// name, with handles and callback tables. Each manager follows the next queued script, one step per poll, waiting after a version
// notice for the next-stage call; without a script a version check answers that the current version is newest.
public sealed partial class DesktopBrivo
{
    private sealed class Manager
    {
        public nint Table;
        public readonly Queue<BrivoStep> Steps = new();
        public bool Started, WaitingNextStage, Cancelled;
        public string Config = "";
        public uint Speed;
        public uint Stage;
        public ulong Total, Now;
    }

    private readonly Dictionary<nint, Manager> m_managers = new();
    private readonly Dictionary<nint, VersionCallbackTable> m_tables = new();
    private nint m_next = 0x1000;

    /// <summary>Scripts for the managers still to be created, in order.</summary>
    public Queue<List<BrivoStep>> Scripts { get; } = new();

    /// <summary>The configuration documents the managers were initialised with, in order.</summary>
    public List<string> Documents { get; } = new();

    /// <summary>The newest version and download size of each sub-patch id the service knows.</summary>
    public Dictionary<uint, (string Version, ulong Size)> Subpatches { get; } = new();

    /// <summary>Calls received, by entry name, in order (tests read them).</summary>
    public List<string> Calls { get; } = new();

    public static VERSIONINFO Newest => new() { isNeedUpdating = 0, isNormalVersion = 1 };

    public static IReadOnlyDictionary<string, Delegate> Entries(DesktopBrivo m)
    {
        var e = VersionEntries(m);
        m.AddDataEntries(e);
        m.AddQuillanEntries(e);
        m.AddDownloadEntries(e);
        return e;
    }

    private static Dictionary<string, Delegate> VersionEntries(DesktopBrivo m) => new(StringComparer.Ordinal)
    {
        ["CreateVersionManager"] = new CreateFn(m.CreateVersionManager),
        ["ReleaseVersionManager"] = new HandleFn(h => { m.Calls.Add("ReleaseVersionManager"); m.m_managers.Remove(h); }),
        ["InitVersionMgr"] = new InitVersionMgrFn(m.InitVersionMgr),
        ["UnitVersionMgr"] = new HandleByteFn(h => { m.Calls.Add("UnitVersionMgr"); return 1; }),
        ["CheckAppUpdate"] = new HandleByteFn(m.CheckAppUpdate),
        ["SetNextStage"] = new HandleFlagFn(m.SetNextStage),
        ["CancelUpdate"] = new HandleFn(h => { m.Calls.Add("CancelUpdate"); if (m.m_managers.TryGetValue(h, out var mg)) mg.Cancelled = true; }),
        ["PoolVersionManager"] = new HandleFn(m.Poll),
        ["GetCurDataVersion"] = new HandleShortFn(_ => 0),
        ["GetVersionMgrLastError"] = new HandleUIntFn(_ => 0),
        ["GetMemorySize"] = new HandleULongFn(_ => 0),
        ["GetActionDownloadSpeed"] = new HandleUIntFn(h => m.m_managers.TryGetValue(h, out var mg) ? mg.Speed : 0),
        ["CreateVersionInfoCallBack"] = new CreateVersionInfoCallBackFn(t => { var h = m.m_next++; m.m_tables[h] = t; return h; }),
        ["GetCallBackGCHandle"] = new GetCallBackGCHandleFn(h => m.m_tables.TryGetValue(h, out var t) ? t.Receiver : 0),
        ["DestroyVersionInfoCallBack"] = new HandleFn(h => m.m_tables.Remove(h)),
        ["VersionManagerSetIOSBGDownloadAttribute"] = new SetIOSBGDownloadAttributeFn((_, cell, resume, timeout, retry) =>
            m.Calls.Add($"SetIOSBGDownloadAttribute({cell},{resume},{timeout},{retry})")),
        ["DynamicAdjustDrevinSystemParameter"] = new DynamicAdjustFn((_, key, size, buffer) =>
            m.Calls.Add($"DynamicAdjust({key},{size},{Encoding.ASCII.GetString(buffer, 0, (int)Math.Min(size, (uint)buffer.Length))})")),
        ["GetSubpatchNewVesion"] = new GetSubpatchNewVesionFn(m.GetSubpatchNewVesion),
        ["GetProgressDetail"] = new GetProgressDetailFn((nint h, ref uint stage, ref uint fileInfo, ref ulong total, ref ulong now) =>
        {
            if (!m.m_managers.TryGetValue(h, out var mg) || !mg.Started) return 0;
            (stage, fileInfo, total, now) = (mg.Stage, 0u, mg.Total, mg.Now);
            return 1;
        }),
    };

    // A sub-patch has a newer version when the service knows one that differs from the asked one.
    private byte GetSubpatchNewVesion(nint h, uint subid, string version, ref ulong filesize)
    {
        Calls.Add($"GetSubpatchNewVesion({subid},{version})");
        if (!m_managers.ContainsKey(h) || !Subpatches.TryGetValue(subid, out var known) || known.Version == version) return 0;
        filesize = known.Size;
        return 1;
    }

    private nint CreateVersionManager()
    {
        Calls.Add("CreateVersionManager");
        var h = m_next++;
        var mg = new Manager();
        var script = Scripts.Count > 0 ? Scripts.Dequeue() : [new BrivoStep.NewVersion(Newest)];
        foreach (var s in script) mg.Steps.Enqueue(s);
        m_managers[h] = mg;
        return h;
    }

    private byte InitVersionMgr(nint h, nint table, uint size, byte[] config)
    {
        Calls.Add("InitVersionMgr");
        if (!m_managers.TryGetValue(h, out var mg) || !m_tables.ContainsKey(table)) return 0;
        mg.Table = table;
        mg.Config = Encoding.ASCII.GetString(config, 0, (int)Math.Min(size, (uint)config.Length));
        Documents.Add(mg.Config);
        return 1;
    }

    private byte CheckAppUpdate(nint h)
    {
        Calls.Add("CheckAppUpdate");
        if (!m_managers.TryGetValue(h, out var mg)) return 0;
        mg.Started = true;
        return 1;
    }

    private byte SetNextStage(nint h, byte goon)
    {
        Calls.Add(goon != 0 ? "SetNextStage(true)" : "SetNextStage(false)");
        if (!m_managers.TryGetValue(h, out var mg)) return 0;
        mg.WaitingNextStage = false;
        if (goon == 0) mg.Steps.Clear();
        return 1;
    }

    private void Poll(nint h)
    {
        if (!m_managers.TryGetValue(h, out var mg) || !mg.Started || mg.Cancelled || mg.WaitingNextStage) return;
        if (!m_tables.TryGetValue(mg.Table, out var t) || mg.Steps.Count == 0) return;
        var r = t.Receiver;
        try
        {
            switch (mg.Steps.Dequeue())
            {
                case BrivoStep.NewVersion v:
                    mg.WaitingNextStage = true;
                    t.OnGetNewVersionInfo(r, v.Info, v.FileInfo);
                    break;
                case BrivoStep.Progress p:
                    mg.Speed = (uint)Math.Min(p.Now, uint.MaxValue);
                    (mg.Stage, mg.Total, mg.Now) = ((uint)p.Stage, p.Total, p.Now);
                    t.OnProgress(r, p.Stage, p.Total, p.Now);
                    break;
                case BrivoStep.Error e: t.OnError(r, e.Stage, e.Code); break;
                case BrivoStep.Success: t.OnSuccess(r); break;
                case BrivoStep.InstallApk a: t.OnNoticeInstallApk(r, a.Path); break;
                case BrivoStep.ActionMsg a: t.OnActionMsg(r, a.Msg); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "brivo: a version callback threw");
        }
    }
}
