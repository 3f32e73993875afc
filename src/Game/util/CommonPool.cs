namespace Game.Util;

/// <summary>An unbounded pool of reusable plain objects, reused first released first.</summary>
public class CommonPool<T> where T : IPoolItem, new()
{
    private readonly Queue<T> m_pool = new();

    public T Get()
    {
        if (m_pool.Count == 0) return new T();
        var item = m_pool.Dequeue();
        item.OnInit();
        return item;
    }

    public void Release(T val)
    {
        val.OnRelease();
        m_pool.Enqueue(val);
    }
}
