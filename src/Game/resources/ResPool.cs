/*
 * Remembers which templates to keep alive by holding a reference to each in BaseAssetPool. The
 * linked list gives the age order and the set gives quick lookup; both must hold the same paths,
 * so they change together.
 */
namespace Game.Resources;

/// <summary>The template paths one pool keeps cached, oldest first, at most <see cref="Capacity"/>; each holds one template reference.</summary>
public sealed class ResPool
{
    public int Capacity = 100;
    public LinkedList<string> m_ResPathCache = new();
    public HashSet<string> m_ResCacheDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Meant for a pool that holds nothing: the collections are replaced without releasing
    /// references.
    /// </summary>
    public void Init(int cap)
    {
        Capacity = cap;
        m_ResPathCache = new LinkedList<string>();
        m_ResCacheDic = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Only stores the number; held paths stay until Push or Clear releases them.
    /// </summary>
    public void SetPoolCapacity(int cap) => Capacity = cap;

    public int Count => m_ResPathCache.Count;

    public bool Contains(string assetName) => m_ResCacheDic.Contains(assetName);

    public void Push(string assetName)
    {
        // A repeated path keeps its age. With capacity 2, pushing A, B, A, C evicts A.
        if (m_ResCacheDic.Contains(assetName)) return;
        if (m_ResPathCache.Count >= Capacity && m_ResPathCache.First is { } oldest)
        {
            m_ResPathCache.RemoveFirst();
            m_ResCacheDic.Remove(oldest.Value);
            BaseAssetPool.Instance.ReleaseTemplateReference(oldest.Value);
        }
        m_ResCacheDic.Add(assetName);
        m_ResPathCache.AddLast(assetName);
        BaseAssetPool.Instance.AddTemplateReference(assetName);
    }

    public void Clear()
    {
        foreach (var path in m_ResPathCache) BaseAssetPool.Instance.ReleaseTemplateReference(path);
        m_ResPathCache.Clear();
        m_ResCacheDic.Clear();
    }
}
