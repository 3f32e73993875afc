using Engine;

namespace Game.Entity;

// The outline budget: monsters and NPCs follow the performance level's switches, the player's own pets the
// player's outline, and players' views share a fixed number of outline slots.
public sealed partial class ViewEntityManager
{
    public const int DefaultOutlineMaxNum = 10;

    public bool EnableMonsterOutline = true;
    public bool EnableNpcOutline = true;
    public int OutlineMaxNum = DefaultOutlineMaxNum;

    /// <summary>The players' views holding an outline slot, by id.</summary>
    public readonly Dictionary<int, bool> m_outLineDic = new();

    /// <summary>Whether the view may show its outline. A player's view needs a slot; asking with false frees its slot.</summary>
    public static bool IsOutlineVisiable(ViewEntity view, bool enable) => Instance?.IsOutlineAllowed(view, enable) ?? false;

    private bool IsOutlineAllowed(ViewEntity view, bool enable)
    {
        if (!enable)
        {
            m_outLineDic.Remove(view.m_id);
            return false;
        }
        switch (view)
        {
            case ViewMonster or ViewCreation:
                return EnableMonsterOutline;
            case ViewNPCBase:
                return EnableNpcOutline;
            case ViewPet pet:
                return Player != null && pet.HostId == Player.m_id && Player.OutlineEnable;
            case ViewAvatar:
                break;
            default:
                return false;
        }
        // A view that already holds a slot keeps it: asking again must not take its own slot away.
        if (view.EntityWitnessType != (int)WitnessType.Name && (m_outLineDic.ContainsKey(view.m_id) || m_outLineDic.Count < OutlineMaxNum))
        {
            m_outLineDic[view.m_id] = true;
            return true;
        }
        m_outLineDic.Remove(view.m_id);
        return false;
    }

    /// <summary>Asks every view's outline again, after the budget changed: the slots are freed first, then given out anew.</summary>
    public void RefreshOulineVisiable()
    {
        foreach (int id in m_outLineDic.Keys.ToArray())
            if (GetViewEntityByID(id) is { } held && EngineObject.IsAlive(held)) held.SetOutlineVisiable(false, false);
        m_outLineDic.Clear();
        if (EngineObject.IsAlive(Player)) Player!.SetOutlineVisiable(true, false);
        foreach (var view in m_views.Values.ToArray())
            if (!ReferenceEquals(view, Player) && EngineObject.IsAlive(view)) view.SetOutlineVisiable(true, false);
    }
}
