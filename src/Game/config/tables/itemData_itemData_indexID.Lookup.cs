namespace Game.Config;

// The lookup of the stored list of item ids by index key.
public sealed partial class itemData_itemData_indexID
{
    /// <summary>The stored list of item ids and true, or no list and false.</summary>
    public (List<uint>? list, bool found) GetitemData_itemData_indexID(int key) =>
        m_items.TryGetValue(key, out var list) ? (list, true) : (null, false);
}
