using Engine;

namespace Game.World;

// Stands in for the gameplay features' rune trigger until they land: it keeps the group and the ids it offers.
public sealed class OnRuneTrigger : Behaviour
{
    public int m_groupId = -1;
    public List<int>? m_runeList;

    /// <summary>Offers <paramref name="runeList"/> as group <paramref name="groupId"/> and shows the rune.</summary>
    public void Init(int groupId, List<int>? runeList)
    {
        m_groupId = groupId;
        m_runeList = runeList;
        Object.Activate(true);
    }

    public void HideRune()
    {
        m_groupId = -1;
        m_runeList = null;
        Object.Activate(false);
    }
}
