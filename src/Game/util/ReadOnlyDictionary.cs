/*
 * Forwards each read to the wrapped dictionary and throws NotSupportedException from each member
 * that would change it. The full IDictionary interface is kept so that the view can be passed
 * where one is expected, which moves the refusal of writes from compile time to run time. Nothing
 * is copied, so whoever holds the wrapped dictionary can still change it.
 */
using System.Collections;

namespace Game.Util;

/// <summary>A read-only view of a dictionary; later changes to the wrapped one show through.</summary>
public class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue> where TKey : notnull
{
    private const string ReadOnlyMessage = "This dictionary is read-only";
    private readonly IDictionary<TKey, TValue> _dictionary;

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary) => _dictionary = dictionary;

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => _dictionary.TryGetValue(key, out value!);
    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => throw new NotSupportedException(ReadOnlyMessage);
    }
    public ICollection<TKey> Keys => _dictionary.Keys;
    public ICollection<TValue> Values => _dictionary.Values;
    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _dictionary.CopyTo(array, arrayIndex);
    public int Count => _dictionary.Count;
    /// <summary>
    /// True even when the wrapped dictionary is writable, so callers can test it before attempting
    /// a write.
    /// </summary>
    public bool IsReadOnly => true;
    /// <summary>
    /// Walks the wrapped dictionary directly; with a plain Dictionary, adding an entry to it during
    /// the loop makes the enumeration throw.
    /// </summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw new NotSupportedException(ReadOnlyMessage);
    public bool Remove(TKey key) => throw new NotSupportedException(ReadOnlyMessage);
    public void Add(KeyValuePair<TKey, TValue> item) => throw new NotSupportedException(ReadOnlyMessage);
    public void Clear() => throw new NotSupportedException(ReadOnlyMessage);
    public bool Remove(KeyValuePair<TKey, TValue> item) => throw new NotSupportedException(ReadOnlyMessage);
}
