using Game.Core;

namespace Game.Tests.Entity;

/// <summary>Records the arguments of the bus events it listens to, in the order sent.</summary>
internal sealed class BusRecorder : IDisposable
{
    public readonly List<(EventDef id, object[] args)> Seen = new();
    private readonly List<(EventDef id, EventDelegate d)> m_listeners = new();

    public BusRecorder(params EventDef[] ids)
    {
        foreach (var id in ids)
        {
            EventDelegate d = a => Seen.Add((id, a));
            EventMgr.Instance.RegistListener(id, d);
            m_listeners.Add((id, d));
        }
    }

    public IEnumerable<object[]> Of(EventDef id) => Seen.Where(s => s.id == id).Select(s => s.args);

    public void Dispose()
    {
        foreach (var (id, d) in m_listeners) EventMgr.Instance.UnRegistListener(id, d);
    }
}
