using Brivo;
using Engine;
using Game.Core;
using Game.Services.Sdk;

namespace Game.Tests.Services.Sdk;

/// <summary>A headless engine with the SDK stand-in in place and the edition's queue settings; collects bus events.</summary>
public sealed class SdkRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly DesktopBrivoNative Native;
    public readonly List<(EventDef Id, object[] Args)> Events = new();

    public SdkRig(DesktopBrivoNative? native = null)
    {
        GlobalState.ResetAll();
        Host = new HeadlessHost();
        Native = native ?? new DesktopBrivoNative();
        BrivoNative.Module = Native;
        BrivoSettings.Values = new() { ["queue_url"] = "tcp://127.0.0.1:1", ["queue_appid"] = "app-1" };
        foreach (var id in new[]
        {
            EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE, EventDef.EVENT_NET_ON_PEXA_EXIT_QUEUE, EventDef.EVENT_NET_ON_PEXA_JOIN_QUEUE_FAIL,
            EventDef.EVENT_NET_ON_PEXA_EXIT_QUEUE_FAIL, EventDef.EVENT_NET_ON_PEXA_QUEUE_ERROR, EventDef.EVENT_NET_ON_PEXA_FINISH_QUEUE,
            EventDef.EVENT_NET_ON_PEXA_QUERY_TREE, EventDef.EVENT_NET_ON_PEXA_QUERY_LEAF,
        })
        {
            var captured = id;
            EventMgr.Instance.RegistListener(id, args => Events.Add((captured, args)));
        }
    }

    public int Calls(string entry) => Native.Calls.TryGetValue(entry, out var n) ? n : 0;

    /// <summary>Steps frames until the condition holds (with a little real time for sockets); false after the limit.</summary>
    public bool Until(Func<bool> condition, int seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public void Dispose()
    {
        Host.Dispose();
        GlobalState.ResetAll();
    }
}
