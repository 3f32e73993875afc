namespace Ravel;

/// <summary>
/// Finds the translator of a state from inside a host function. Every host closure carries its translator's
/// number as an upvalue, so coroutine threads find it as the main thread does.
/// </summary>
public static class ObjectTranslatorPool
{
    private static readonly object s_lock = new();
    private static ObjectTranslator?[] s_translators = new ObjectTranslator?[4];
    private static readonly Dictionary<IntPtr, int> s_byState = new();

    internal static int Add(IntPtr mainState, ObjectTranslator translator)
    {
        lock (s_lock)
        {
            var id = Array.IndexOf(s_translators, null);
            if (id < 0)
            {
                id = s_translators.Length;
                Array.Resize(ref s_translators, id * 2);
            }
            s_translators[id] = translator;
            s_byState[mainState] = id;
            return id;
        }
    }

    internal static void Remove(IntPtr mainState)
    {
        lock (s_lock)
        {
            if (!s_byState.Remove(mainState, out var id)) return;
            s_translators[id] = null;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static ObjectTranslator? Get(int id)
    {
        var arr = s_translators;
        return (uint)id < (uint)arr.Length ? arr[id] : null;
    }

    /// <summary>The translator of a main state, or null.</summary>
    public static ObjectTranslator? Find(IntPtr mainState)
    {
        lock (s_lock) return s_byState.TryGetValue(mainState, out var id) ? s_translators[id] : null;
    }
}
