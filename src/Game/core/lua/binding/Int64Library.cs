using System.Globalization;
using static Ravel.LuaDLL;

namespace Ravel;

/// <summary>
/// The 64-bit integer library. Lua 5.4 integers are 64-bit signed, so signed values need nothing; the
/// global table "uint64" reads the same bits as unsigned: text, comparison, division and parsing.
/// </summary>
internal static class Int64Library
{
    public static void Open(ObjectTranslator t, IntPtr L)
    {
        lua_createtable(L, 0, 5);
        void Add(string name, HostFunction fn) => t.AddFunction(L, name, fn);
        Add("tostring", static (_, L) => { lua_pushstring(L, U(L, 1).ToString(CultureInfo.InvariantCulture)); return 1; });
        Add("compare", static (_, L) => { lua_pushinteger(L, U(L, 1).CompareTo(U(L, 2))); return 1; });
        Add("divide", static (_, L) => { lua_pushinteger(L, unchecked((long)(U(L, 1) / NonZero(L, 2)))); return 1; });
        Add("remainder", static (_, L) => { lua_pushinteger(L, unchecked((long)(U(L, 1) % NonZero(L, 2)))); return 1; });
        Add("parse", static (_, L) =>
        {
            var text = lua_tostring(L, 1);
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) lua_pushinteger(L, unchecked((long)v));
            else lua_pushnil(L);
            return 1;
        });
        t.luaEnv.SetGlobal(L, "uint64");
    }

    private static ulong U(IntPtr L, int idx) => LuaValueFactory.ToUInt64(L, idx);

    private static ulong NonZero(IntPtr L, int idx) => U(L, idx) is var d && d != 0 ? d : throw new DivideByZeroException("uint64 division by zero");
}
