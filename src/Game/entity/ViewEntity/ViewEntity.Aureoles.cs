using Game.Combat;
using Game.Net;

namespace Game.Entity;

// The auras the server keeps on the view, one record per aura id.
public partial class ViewEntity
{
    public readonly Dictionary<int, AureoleInfo> m_aureoleInfo = new();

    /// <summary>A new aura gets its record; a known one only takes the new level.</summary>
    public void OnAddAureole(CLIENT_AUREOLE_VAL aureoleVal)
    {
        if (m_aureoleInfo.TryGetValue(aureoleVal.aureoleId, out var known))
        {
            known.ClientAureoleVal.level = aureoleVal.level;
            return;
        }
        var record = new AureoleInfo();
        m_aureoleInfo[aureoleVal.aureoleId] = record;
        record.Init(aureoleVal, this);
    }

    public void OnRemoveAureole(int aureoleId)
    {
        if (!m_aureoleInfo.Remove(aureoleId, out var record)) return;
        record.OnExit();
    }

    /// <summary>Every aura ends before the listed ones are added.</summary>
    public void OnUpdateAureoles(IReadOnlyList<CLIENT_AUREOLE_VAL> list)
    {
        ExitAllAureoles();
        foreach (var info in list) OnAddAureole(info);
    }

    /// <summary>Every aura of the view ends (the view leaves the world).</summary>
    public void OnRemoveAllAureole() => ExitAllAureoles();

    public void ExitAllAureoles()
    {
        foreach (var record in m_aureoleInfo.Values) record.OnExit();
        m_aureoleInfo.Clear();
    }
}
