using Ravel;

namespace Game.Entity;

// Fields the scripts keep on a view, whose meaning is theirs (the client only stores them), and the entity's
// values read through the view.
public partial class ViewEntity
{
    public float m_chargeSpeed = 1;
    public LuaTable? m_curTreasureMap;
    public bool m_IsForceShowHud;
    public uint m_heroicDunId;
    public bool donotReceiveFog;

    /// <summary>Whether the server's buff list for the view has arrived since its properties were last taken.</summary>
    public bool HasGotBuffInfoFromServer { get; set; }

    /// <summary>The entity's battle-field camp, or -1 without an entity.</summary>
    public int m_battleFieldCamp => m_entity is { } e ? e.battleFieldCamp : -1;

    /// <summary>The entity's selected target.</summary>
    public int SelectedTargetId => m_entity?.selectedTargetId ?? 0;
}
