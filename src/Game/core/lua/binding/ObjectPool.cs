namespace Ravel;

/// <summary>
/// The slots of host objects that Lua holds. Free slots are chained through their link field and reused
/// first; a slot in use carries <see cref="ALLOCED"/> in its link.
/// </summary>
public sealed class ObjectPool
{
    public const int LIST_END = -1;
    public const int ALLOCED = -2;

    private struct Slot
    {
        public int next;
        public int generation;
        public object? obj;
    }

    private Slot[] list = new Slot[512];
    private int used;
    private int freelist = LIST_END;
    private int count;

    /// <summary>Slots in use.</summary>
    public int Count => count;

    /// <summary>Slots ever made (in use or free); the liveness check wraps at this number.</summary>
    public int Capacity => used;

    public int Add(object obj)
    {
        int index;
        if (freelist != LIST_END)
        {
            index = freelist;
            freelist = list[index].next;
        }
        else
        {
            if (used == list.Length) Array.Resize(ref list, list.Length * 2);
            index = used++;
        }
        list[index].obj = obj;
        list[index].next = ALLOCED;
        list[index].generation++;
        count++;
        return index;
    }

    /// <summary>How often the slot was handed out; a userdata made for an earlier use of it no longer matches.</summary>
    public int Generation(int index) => index >= 0 && index < used ? list[index].generation : -1;

    public bool TryGetValue(int index, out object? obj)
    {
        if (index >= 0 && index < used && list[index].next == ALLOCED)
        {
            obj = list[index].obj;
            return true;
        }
        obj = null;
        return false;
    }

    /// <summary>The object of a slot in use that was handed out <paramref name="generation"/> times.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool TryGetLive(int index, int generation, out object? obj)
    {
        if ((uint)index < (uint)used && list[index].next == ALLOCED && list[index].generation == generation)
        {
            obj = list[index].obj;
            return true;
        }
        obj = null;
        return false;
    }

    public object? Get(int index) => index >= 0 && index < used && list[index].next == ALLOCED ? list[index].obj : null;

    public bool IsInUse(int index) => index >= 0 && index < used && list[index].next == ALLOCED;

    public object? Remove(int index)
    {
        if (!IsInUse(index)) return null;
        var o = list[index].obj;
        list[index].obj = null;
        list[index].next = freelist;
        freelist = index;
        count--;
        return o;
    }

    /// <summary>Puts a new value into a slot in use (a changed copy of a value type).</summary>
    public void Replace(int index, object obj)
    {
        if (IsInUse(index)) list[index].obj = obj;
    }
}
