using Game.Core;

namespace Game.Tests.Entity;

/// <summary>Records the arguments of the bus events it listens to, in the order sent, with the real time each came.</summary>
internal sealed class BusRecorder : IDisposable
{
    public readonly List<(EventDef id, object[] args)> Seen = new();
    public readonly List<double> At = new();
    private readonly List<(EventDef id, EventDelegate d)> m_listeners = new();

    public BusRecorder(params EventDef[] ids)
    {
        foreach (var id in ids)
        {
            EventDelegate d = a =>
            {
                Seen.Add((id, (object[])a.Clone()));
                At.Add(Engine.GameTime.RealSinceStartup);
            };
            EventMgr.Instance.RegistListener(id, d);
            m_listeners.Add((id, d));
        }
    }

    public IEnumerable<object[]> Of(EventDef id) => Seen.Where(s => s.id == id).Select(s => s.args);

    /// <summary>The events of one kind with the real time each came.</summary>
    public List<(object[] args, double at)> Timed(EventDef id) =>
        Seen.Select((s, i) => (s, i)).Where(e => e.s.id == id).Select(e => (e.s.args, At[e.i])).ToList();

    public void Clear()
    {
        Seen.Clear();
        At.Clear();
    }

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
    }
}
