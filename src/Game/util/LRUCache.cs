/*
 * Hands values in and out by key while three structures change in step: m_dictionary holds the
 * values, m_linkedList the storing order with the newest key in front, and m_nodes the list node
 * of a key, so unlinking needs no search. Set stores and may push out the oldest key, TryGet takes
 * an entry out of all three. The callbacks given to SetOperation run inside these calls, and
 * nothing here locks.
 */
namespace Game.Util;

/// <summary>A callback that sees one cached value.</summary>
public delegate void CacheOperation<in TValue>(TValue value);

/// <summary>
/// A take-out cache of reusable objects: reading an entry removes it (the caller owns it until it gives it
/// back with <see cref="Set"/>), and the least recently stored entry is discarded first.
/// </summary>
public class LRUCache<TKey, TValue> where TKey : notnull
{
    public const int DEFAULT_CAPACITY = 255;

    private int m_capacity;
    private readonly Dictionary<TKey, TValue> m_dictionary;
    private readonly LinkedList<TKey> m_linkedList = new();
    private readonly Dictionary<TKey, LinkedListNode<TKey>> m_nodes;
    private CacheOperation<TValue>? m_putInOper, m_takeOutOper, m_discardOper;

    public LRUCache() : this(DEFAULT_CAPACITY) { }

    public LRUCache(int capacity)
    {
        // A capacity below 1 becomes 255 here, whereas the Capacity setter ignores such a value.
        m_capacity = capacity < 1 ? DEFAULT_CAPACITY : capacity;
        m_dictionary = new Dictionary<TKey, TValue>(m_capacity);
        m_nodes = new Dictionary<TKey, LinkedListNode<TKey>>(m_capacity);
    }

    public void SetOperation(CacheOperation<TValue>? putin, CacheOperation<TValue>? takeout, CacheOperation<TValue>? discard)
    {
        m_putInOper = putin;
        m_takeOutOper = takeout;
        m_discardOper = discard;
    }

    public void Set(TKey key, TValue value)
    {
        m_dictionary[key] = value;
        // Storing a key again must first unlink its old node, or the key would stand in the list
        // twice.
        if (m_nodes.TryGetValue(key, out var node)) m_linkedList.Remove(node);
        m_nodes[key] = m_linkedList.AddFirst(key);
        m_putInOper?.Invoke(value);
        // One call adds at most one key, so a single discard restores the limit.
        if (m_linkedList.Count > m_capacity) DiscardLast();
    }

    public bool TryGet(TKey key, out TValue value)
    {
        if (!m_dictionary.TryGetValue(key, out value!)) return false;
        m_linkedList.Remove(m_nodes[key]);
        m_nodes.Remove(key);
        m_dictionary.Remove(key);
        m_takeOutOper?.Invoke(value);
        return true;
    }

    private void DiscardLast()
    {
        // Needs a non-empty list; both callers check that the count exceeds a capacity of at least
        // 1.
        var last = m_linkedList.Last!.Value;
        if (m_dictionary.TryGetValue(last, out var v))
        {
            m_discardOper?.Invoke(v);
            m_dictionary.Remove(last);
        }
        m_linkedList.RemoveLast();
        m_nodes.Remove(last);
    }

    public bool ContainsKey(TKey key) => m_dictionary.ContainsKey(key);
    public int Count => m_dictionary.Count;
    public Dictionary<TKey, TValue>.KeyCollection Keys => m_dictionary.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => m_dictionary.Values;

    public int Capacity
    {
        get => m_capacity;
        set
        {
            if (value < 1 || value == m_capacity) return;
            m_capacity = value;
            while (m_linkedList.Count > m_capacity) DiscardLast();
        }
    }

    public void ClearCache()
    {
        // The discard callback must not store new keys, because adding to a dictionary during its
        // enumeration throws.
        if (m_discardOper != null)
            foreach (var v in m_dictionary.Values) m_discardOper(v);
        m_linkedList.Clear();
        m_nodes.Clear();
        m_dictionary.Clear();
    }
}
