/*
 * Lets a Lua for loop walk a host collection. Begin wraps the enumerator in a HostPairs and
 * returns the step function with that object as the loop's state; Step advances the enumerator and
 * pushes a pair, or nil to end the loop. The position lives in the object, so the control variable
 * Lua passes along is not read.
 */
using System.Collections;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// `pairs` over host collections: maps give (key, value), other collections (index from 0, element).
/// </summary>
internal sealed class HostPairs
{
    private readonly IEnumerator m_items;
    private readonly bool m_isMap;
    /// <summary>
    /// Step increments before it pushes, so the first element gets 0.
    /// </summary>
    private long m_index = -1;

    private HostPairs(IEnumerable source)
    {
        m_isMap = source is IDictionary;
        m_items = source is IDictionary map ? map.GetEnumerator() : source.GetEnumerator();
    }

    /// <summary>The "__pairs" metamethod: (step function, state, nil).</summary>
    public static int Begin(ObjectTranslator t, IntPtr L)
    {
        var source = t.GetSelf<IEnumerable>(L, 1);
        t.luaEnv.PushPairsStep(L);
        t.PushAny(L, new HostPairs(source));
        lua_pushnil(L);
        return 3;
    }

    public static int Step(ObjectTranslator t, IntPtr L)
    {
        var state = t.GetSelf<HostPairs>(L, 1);
        if (!state.m_items.MoveNext())
        {
            lua_pushnil(L);
            return 1;
        }
        if (state.m_isMap)
        {
            // Holds because the constructor took the enumerator from IDictionary, whose items are
            // DictionaryEntry values.
            var entry = (DictionaryEntry)state.m_items.Current;
            t.PushAny(L, entry.Key);
            t.PushAny(L, entry.Value);
        }
        else
        {
            lua_pushinteger(L, ++state.m_index);
            t.PushAny(L, state.m_items.Current);
        }
        return 2;
    }
}
