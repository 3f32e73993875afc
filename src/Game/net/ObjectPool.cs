namespace Game.Net;

/// <summary>A locked free list per pooled type; streams and bundles circulate through it.</summary>
public class ObjectPool<T> where T : new()
{
    private static readonly Stack<T> _objects = new();

    public static T createObject()
    {
        lock (_objects)
        {
            if (_objects.Count > 0) return _objects.Pop();
        }
        return new T();
    }

    public static void reclaimObject(T item)
    {
        lock (_objects) _objects.Push(item);
    }
}
